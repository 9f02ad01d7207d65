using Cradle.Engine.Rendering;

namespace Cradle.Host;

public static partial class UIRender
{
    /// <summary>One UI mesh (also the scene-UI mesh): fields stay empty until the first fill.</summary>
    public sealed class GameDllMesh2D
    {
        public Material? m_Material;

        /// <summary>The texture last bound to "Texture": rebinding happens only when the object changes.</summary>
        public Texture2D? m_Texture;

        /// <summary>The texture last bound to "Mask".</summary>
        public Texture2D? m_Mask;

        public Mesh? m_Mesh;
    }
}
