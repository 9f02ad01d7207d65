using System.Numerics;
using System.Text.Json.Nodes;
using Cradle.DemoData.Geometry;
using Cradle.DemoData.Images;

namespace Cradle.DemoData.Models;

/// <summary>A 4×4 grid of flat colours: meshes pick a colour by pointing their uv at a cell's centre.</summary>
public static class Palette
{
    public static readonly Vector4[] Colors =
    [
        Rgb(0.93f, 0.76f, 0.62f), // 0 skin
        Rgb(0.20f, 0.45f, 0.80f), // 1 shirt
        Rgb(0.22f, 0.22f, 0.30f), // 2 trousers
        Rgb(0.35f, 0.20f, 0.12f), // 3 shoes, hair
        Rgb(0.55f, 0.33f, 0.16f), // 4 barrel wood
        Rgb(0.30f, 0.30f, 0.32f), // 5 iron
        Rgb(1.00f, 0.93f, 0.70f), // 6 lamp glass
        Rgb(0.18f, 0.20f, 0.22f), // 7 lamp post
        Rgb(1.00f, 0.78f, 0.20f), // 8 gold
        Rgb(0.85f, 0.60f, 0.10f), // 9 dark gold
        Rgb(0.95f, 0.95f, 0.95f), // 10 white
        Rgb(0.10f, 0.10f, 0.10f), // 11 black
        Rgb(0.80f, 0.25f, 0.20f), // 12 red
        Rgb(0.30f, 0.65f, 0.30f), // 13 green
        Rgb(0.60f, 0.60f, 0.60f), // 14 grey
        Rgb(0.45f, 0.30f, 0.55f), // 15 purple
    ];

    /// <summary>The palette's archive and object name: models take it from there instead of a copy of their own.</summary>
    public const string Archive = "props_shared";
    public const string ObjectName = "palette";

    /// <summary>Material extras that set MainTex to the shared palette (the archive must be a dependency).</summary>
    public static JsonObject SharedTexture(string? shader = null)
    {
        var extras = new JsonObject { ["textures"] = new JsonObject { ["MainTex"] = $"{Archive}:{ObjectName}" } };
        if (shader != null)
        {
            extras["shader"] = shader;
        }
        return extras;
    }

    public static UvRect Cell(int index) => UvRect.Spot((index % 4 + 0.5f) / 4f, (index / 4 + 0.5f) / 4f);

    public static byte[] Png()
    {
        var canvas = new Canvas(16, 16);
        for (int i = 0; i < Colors.Length; i++)
        {
            canvas.Fill(i % 4 * 4, i / 4 * 4, 4, 4, Colors[i]);
        }
        return canvas.ToPng();
    }

    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1);
}
