namespace Cradle.Host;

/// <summary>Kind of an asset, decided by its name; fixes its instance class.</summary>
public enum PrefabType
{
    Prefab = 0,
    SkinMesh = 1,
    Anim = 2,
    Audio = 3,
    Texture = 4,
    Depend = 5,
    TypeMax = 6,
}
