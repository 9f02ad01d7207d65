/*
 * Pins down the static render settings: the fog factor for a distance in each mode, and how the
 * lightmap list is stored and read back.
 */
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Scene;

public class RenderSettingsTests : HostTest
{
    [Theory]
    [InlineData(FogMode.Linear, 10f, 1f)]
    [InlineData(FogMode.Linear, 30f, 0.5f)]
    [InlineData(FogMode.Linear, 80f, 0f)]
    [InlineData(FogMode.Exponential, 20f, 0.67032f)]
    [InlineData(FogMode.ExponentialSquared, 20f, 0.85214f)]
    [InlineData((FogMode)7, 20f, 1f)]
    public void Fog_factor_follows_the_mode(FogMode mode, float distance, float expected)
    {
        RenderSettings.Fog = true;
        RenderSettings.FogMode = mode;
        RenderSettings.FogStartDistance = 20;
        RenderSettings.FogEndDistance = 40;
        RenderSettings.FogDensity = 0.02f;
        // Linear gives (40 - 30) / (40 - 20) = 0.5 at distance 30 and is clamped to 0..1 outside
        // the range. The exponential modes give e^-(0.02 × 20) = 0.67032 and e^-(0.4²) = 0.85214;
        // an unknown mode gives 1, the same as no fog.
        Assert.Equal(expected, RenderSettings.FogFactor(distance), 4);
        RenderSettings.Fog = false;
        Assert.Equal(1f, RenderSettings.FogFactor(distance));
    }

    [Fact]
    public void Lightmap_list_is_a_copy_and_out_of_range_indices_give_none()
    {
        var tex = new Texture2D(2, 2, TextureFormat.Rgba32);
        LightmapData[] list = [new LightmapData { LightmapColor = tex }, new LightmapData()];
        int version = RenderSettings.LightmapsVersion;

        RenderSettings.Lightmaps = list;
        // The entries change after the assignment, so the stored textures must be unaffected by
        // edits to the caller's array or its elements.
        list[0].LightmapColor = null;
        list[1].LightmapColor = tex;

        Assert.Same(tex, RenderSettings.GetLightmap(0));
        Assert.Null(RenderSettings.GetLightmap(1));
        Assert.Null(RenderSettings.GetLightmap(2));
        Assert.Null(RenderSettings.GetLightmap(-1));
        Assert.NotEqual(version, RenderSettings.LightmapsVersion);
    }
}
