using System.Numerics;
using Cradle.Engine.Scene;

namespace Cradle.Host;

/// <summary>
/// Body-morph data carried by archives: for named parts, the bones a part moves with a minimum and a
/// maximum 3-vector. Nothing reads it: morph values reach <c>ObjectMesh.SetMorph</c>, which applies nothing.
/// </summary>
public sealed class MorphSkeleton
{
    public MorphPart[] m_Part = [];
    public Node? m_Skeleton;

    public sealed class MorphPart
    {
        public string m_PartName = "";
        public MorphBone[] m_UMVBone = [];
    }

    public sealed class MorphBone
    {
        public string m_BoneName = "";
        public Vector3 m_Min;
        public Vector3 m_Max;
    }
}
