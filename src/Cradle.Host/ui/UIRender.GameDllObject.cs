namespace Cradle.Host;

public static partial class UIRender
{
    /// <summary>One render item, rewritten in place every time the list is built.</summary>
    public sealed class GameDllObject
    {
        /// <summary>-1 for a 2D mesh item; otherwise the engine layer whose 3D models the item renders.</summary>
        public int m_nLayer = -1;

        /// <summary>The <see cref="GameDllMesh2D"/> of a 2D item.</summary>
        public object? m_Object;

        /// <summary>A 3D item's clip (left, top, right, bottom in screen pixels): its layer's widest; all zero for none.</summary>
        public System.Numerics.Vector4 m_ClipRect;
    }
}
