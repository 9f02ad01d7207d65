using System.Numerics;

namespace Cradle.Host;

public sealed partial class ObjectMesh
{
    /// <summary>A lightmap assignment recorded while the model's node does not exist yet.</summary>
    public sealed class LightmapInfo
    {
        /// <summary>Path of child names below the model's root node.</summary>
        public string m_strName = "";

        public int m_nIndex;

        /// <summary>Scale (x, y) and offset (z, w) of the second texture coordinates. (The name's spelling is the system's own.)</summary>
        public Vector4 m_Paremter;

        public LightmapInfo(string strName, int nIndex, Vector4 vParmeter)
        {
            m_strName = strName;
            m_nIndex = nIndex;
            m_Paremter = vParmeter;
        }
    }
}
