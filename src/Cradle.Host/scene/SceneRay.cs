using System.Numerics;

namespace Cradle.Host;

/// <summary>One scene ray cast as the module asked it and what it found; <c>m_nSerial</c> 0 means none yet.</summary>
public readonly record struct SceneRay(Vector3 m_vOrigin, Vector3 m_vDirection, int m_nLayer, bool m_bHit, Vector3 m_vPoint, Vector3 m_vNormal, int m_nClickID, long m_nSerial);
