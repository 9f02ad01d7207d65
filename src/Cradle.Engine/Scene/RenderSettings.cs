using System.Numerics;
using Cradle.Engine.Rendering;

namespace Cradle.Engine.Scene;

/// <summary>
/// Scene-wide drawing settings: fog, and the lightmap list that renderers index with their lightmap
/// index. Settings stay as last set. Main thread only.
/// </summary>
public static class RenderSettings
{
    private static LightmapData[] s_Lightmaps = [];

    public static bool Fog { get; set; }

    /// <summary>Values outside the enum draw without fog.</summary>
    public static FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    /// <summary>Linear RGBA, 0–1.</summary>
    public static Vector4 FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Linear mode only.</summary>
    public static float FogStartDistance { get; set; }

    /// <summary>Linear mode only.</summary>
    public static float FogEndDistance { get; set; } = 300f;

    /// <summary>Exponential modes only.</summary>
    public static float FogDensity { get; set; } = 0.01f;

    public static LightmapsMode LightmapsMode { get; set; } = LightmapsMode.NonDirectional;

    /// <summary>
    /// The scene's lightmaps. Setting copies the list and its entries, so later changes to the caller's
    /// array or entries take effect only when it is set again; a renderer's lightmap index outside the
    /// list draws without a lightmap.
    /// </summary>
    public static LightmapData[] Lightmaps
    {
        get => s_Lightmaps;
        set
        {
            var copy = new LightmapData[value?.Length ?? 0];
            for (int i = 0; i < copy.Length; i++)
            {
                copy[i] = new LightmapData { LightmapColor = value![i]?.LightmapColor };
            }
            s_Lightmaps = copy;
            LightmapsVersion++;
        }
    }

    /// <summary>Bumped each time the lightmap list is set.</summary>
    public static int LightmapsVersion { get; private set; }

    /// <summary>The colour lightmap for a renderer's index, or null.</summary>
    public static Texture2D? GetLightmap(int index) =>
        index >= 0 && index < s_Lightmaps.Length ? s_Lightmaps[index]?.LightmapColor : null;

    /// <summary>The share of a surface's own colour left at <paramref name="distance"/> from the camera (1 with fog off).</summary>
    public static float FogFactor(float distance)
    {
        if (!Fog)
        {
            return 1f;
        }
        switch (FogMode)
        {
            case FogMode.Linear:
                {
                    float span = FogEndDistance - FogStartDistance;
                    // A zero span is a wall: clear before it, fog at and past it.
                    float f = span != 0 ? (FogEndDistance - distance) / span : distance < FogEndDistance ? 1 : 0;
                    return Math.Clamp(f, 0f, 1f);
                }
            case FogMode.Exponential:
                return Math.Clamp(MathF.Exp(-FogDensity * distance), 0f, 1f);
            case FogMode.ExponentialSquared:
                {
                    float x = FogDensity * distance;
                    return Math.Clamp(MathF.Exp(-(x * x)), 0f, 1f);
                }
            default:
                return 1f;
        }
    }

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        Fog = false;
        FogMode = FogMode.ExponentialSquared;
        FogColor = new Vector4(0.5f, 0.5f, 0.5f, 1f);
        FogStartDistance = 0;
        FogEndDistance = 300f;
        FogDensity = 0.01f;
        LightmapsMode = LightmapsMode.NonDirectional;
        s_Lightmaps = [];
        LightmapsVersion++;
    }
}
