namespace Cradle.Host;

/// <summary>One use of a texture; readers take the texture from the asset.</summary>
public sealed class ObjectTexture : PrefabObject
{
    protected override void OnCreate()
    {
    }

    protected override void OnDestroy()
    {
    }
}
