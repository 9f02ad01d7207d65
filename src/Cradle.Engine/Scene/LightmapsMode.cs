namespace Cradle.Engine.Scene;

/// <summary>What the scene's lightmaps hold.</summary>
public enum LightmapsMode
{
    /// <summary>Colour lightmaps only.</summary>
    NonDirectional = 0,

    /// <summary>Colour plus a dominant-direction map; drawn here from the colour map alone.</summary>
    CombinedDirectional = 1,
}
