using Cradle.Engine;
using Cradle.Engine.Logging;
using Cradle.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace Cradle.Host;

/// <summary>
/// Two dynamic meshes the module sizes; their contents never pass through the host and nothing draws them.
/// Each slot records the device names of its position stream's buffer and its index buffer.
/// </summary>
public static unsafe class NativeMesh
{
    public sealed class NativeMeshBuffer
    {
        /// <summary>Device handle of vertex stream 0 (under OpenGL the buffer object's name); 0 without a device.</summary>
        public nint m_VertexBuffer;
        public nint m_IndexBuffer;
        public readonly Mesh m_Mesh = new() { Name = "native mesh", Dynamic = true };
        public uint m_uVertexCount;
        public uint m_uIndexCount;
    }

    private static readonly ILogger s_Log = EngineLog.For("NativeMesh");

    public static readonly NativeMeshBuffer?[] m_Mesh = new NativeMeshBuffer?[2];

    /// <summary>The buffer arguments are not read: the module fills the device buffers itself.</summary>
    public static void FillNativeMesh(uint uID, uint uVertexCount, uint uIndexCount, nint pVertexBuffer, nint pIndexBuffer, int bUV, int bUV2, int bNormal, int bColor)
    {
        if (uID >= (uint)m_Mesh.Length)
        {
            return;
        }
        NativeMeshBuffer slot = m_Mesh[uID] ??= new NativeMeshBuffer();
        if (uVertexCount == slot.m_uVertexCount && uIndexCount == slot.m_uIndexCount)
        {
            return;
        }
        if (uVertexCount > int.MaxValue || uIndexCount > int.MaxValue)
        {
            s_Log.LogError("FillNativeMesh: {Vertices} vertices / {Indices} indices is more than a mesh holds; slot {Slot} unchanged",
                uVertexCount, uIndexCount, uID);
            return;
        }
        slot.m_Mesh.Resize((int)uVertexCount, (int)uIndexCount, bUV > 0, bUV2 > 0, bNormal > 0, bColor > 0);
        slot.m_uVertexCount = uVertexCount;
        slot.m_uIndexCount = uIndexCount;
        slot.m_VertexBuffer = slot.m_Mesh.GetNativeVertexBufferPtr(0);
        slot.m_IndexBuffer = slot.m_Mesh.GetNativeIndexBufferPtr();
    }

    /// <summary>Empties both slots (tests).</summary>
    internal static void Reset()
    {
        for (int i = 0; i < m_Mesh.Length; i++)
        {
            m_Mesh[i]?.m_Mesh.Destroy();
            m_Mesh[i] = null;
        }
    }
}
