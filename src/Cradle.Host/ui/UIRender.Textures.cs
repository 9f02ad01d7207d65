/*
 * Manages the UI's textures in the numbered slots of m_Texture, which mesh fills and overlays
 * refer to by id. UILoadTexture creates a texture in a given or free slot, UIFillTexture replaces
 * the pixels of one already loaded, and UIReleaseTexture destroys it and empties the slot. Both
 * ways of supplying pixels pass through FitsPixels before the module's buffer is read.
 */
using Cradle.Engine;
using Cradle.Engine.Crash;
using Cradle.Engine.Rendering;
using Microsoft.Extensions.Logging;

namespace Cradle.Host;

// Texture slots. Pixel buffers are raw rows, the first row at v = 0; a buffer smaller than the texture
// needs is refused (with a log line) and leaves the slot as it was.
public static unsafe partial class UIRender
{
    /// <summary>
    /// Any other channel count, 4 included, gives Rgba32. UILoadTexture also uses the numeric value
    /// of the result as bytes per pixel.
    /// </summary>
    public static TextureFormat FormatOfChannel(int nChannel) => nChannel switch
    {
        1 => TextureFormat.Alpha8,
        3 => TextureFormat.Rgb24,
        _ => TextureFormat.Rgba32,
    };

    /// <summary>
    /// A negative nID asks for a free slot; otherwise the texture goes into slot nID, replacing
    /// what is there. The id used is returned, or 0 on failure.
    /// </summary>
    public static uint UILoadTexture(int nID, int nChannel, int nWidth, int nHeight, nint hBuffer, int nBufferSize)
    {
        TextureFormat format = FormatOfChannel(nChannel);
        if (nID >= MaxTextures)
        {
            s_Log.LogError("UILoadTexture: texture id {Id} is outside 0-{Max}; nothing loaded", nID, MaxTextures - 1);
            return 0;
        }
        if (nWidth < 1 || nHeight < 1 || nWidth > Texture2D.MaxSize || nHeight > Texture2D.MaxSize)
        {
            s_Log.LogError("UILoadTexture: size {W}x{H} is outside 1-{Max}; nothing loaded", nWidth, nHeight, Texture2D.MaxSize);
            return 0;
        }
        // Widened to long before multiplying, so a large size cannot wrap to a small need. Once
        // FitsPixels has passed, need is at most nBufferSize, so the cast to int below loses
        // nothing.
        long need = (long)nWidth * nHeight * (int)format;
        if (!FitsPixels(hBuffer, nBufferSize, need, "UILoadTexture", nID))
        {
            return 0;
        }
        if (nID < 0)
        {
            nID = FreeTextureSlot();
            if (nID < 0)
            {
                s_Log.LogError("not enough texture space");
                DebugBreak.Request();
                return 0;
            }
        }
        else
        {
            // The old texture goes only after all checks have passed, so a refused load keeps it.
            m_Texture[nID]?.Destroy();
        }
        var texture = new Texture2D(nWidth, nHeight, format) { Name = "UI texture " + nID };
        m_Texture[nID] = texture;
        texture.LoadRawData(new ReadOnlySpan<byte>((void*)hBuffer, (int)need));
        return (uint)nID;
    }

    public static void UIFillTexture(int nID, nint hBuffer, int nBufferSize)
    {
        if ((uint)nID >= MaxTextures)
        {
            s_Log.LogError("UIFillTexture: texture id {Id} is outside 0-{Max}; ignored", nID, MaxTextures - 1);
            return;
        }
        if (m_Texture[nID] is not Texture2D texture)
        {
            s_Log.LogError("UIFillTexture: texture {Id} is not loaded; ignored", nID);
            return;
        }
        // The texture keeps its size and format, so the buffer must cover all its present pixels;
        // extra bytes are not read.
        if (FitsPixels(hBuffer, nBufferSize, texture.Pixels.Length, "UIFillTexture", nID))
        {
            texture.LoadRawData(new ReadOnlySpan<byte>((void*)hBuffer, texture.Pixels.Length));
        }
    }

    public static void UIReleaseTexture(uint uID)
    {
        if (uID >= MaxTextures)
        {
            s_Log.LogError("UIReleaseTexture: texture id {Id} is outside 0-{Max}; ignored", uID, MaxTextures - 1);
            return;
        }
        if (m_Texture[uID] is Texture2D texture)
        {
            texture.Destroy();
            m_Texture[uID] = null;
        }
    }

    private static int FreeTextureSlot()
    {
        for (int i = 0; i < m_Texture.Length; i++)
        {
            // A slot whose texture was destroyed elsewhere counts as free too.
            if (m_Texture[i] == null || m_Texture[i]!.IsDestroyed)
            {
                return i;
            }
        }
        return -1;
    }

    private static bool FitsPixels(nint hBuffer, int nBufferSize, long need, string call, int nID)
    {
        // A null buffer is refused whatever size is claimed for it.
        if (hBuffer == 0 || nBufferSize < need)
        {
            s_Log.LogError("{Call}: texture {Id} needs {Need} bytes of pixels, the buffer gives {Size}{Null}; ignored",
                call, nID, need, nBufferSize, hBuffer == 0 ? " (null)" : "");
            return false;
        }
        return true;
    }
}
