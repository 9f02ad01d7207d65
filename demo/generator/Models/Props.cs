using System.Numerics;
using System.Text.Json.Nodes;
using Cradle.DemoData.Geometry;
using Cradle.DemoData.Gltf;
using Cradle.DemoData.Images;

namespace Cradle.DemoData.Models;

/// <summary>The scene's models: each a root node carrying its mesh, with its click id and collider in extras.</summary>
public static class Props
{
    public const int CrateClickId = 10;
    public const int BarrelClickId = 11;
    public const int LampClickId = 12;
    public const int GroundClickId = 1;

    public static GltfWriter Crate()
    {
        var g = new GltfWriter();
        int mat = g.AddMaterial("Crate", Vector4.One, g.AddTexture(Textures.Crate()));
        var mesh = new MeshData();
        Shapes.Box(mesh, new Vector3(0, 0.5f, 0), Vector3.One, UvRect.Full);
        int root = g.AddNode("Crate", Vector3.Zero, mesh: g.AddMesh("Crate", (mesh, mat)),
            extras: Clickable(CrateClickId, new Vector3(0, 0.5f, 0), Vector3.One));
        g.AddSceneRoot(root);
        return g;
    }

    public static GltfWriter Barrel()
    {
        var g = new GltfWriter();
        int mat = g.AddMaterial("Barrel", Vector4.One, extras: Palette.SharedTexture());
        var mesh = new MeshData();
        Shapes.Cylinder(mesh, Vector3.Zero, 0.5f, 0.36f, 16, Palette.Cell(4), Palette.Cell(4), topRadius: 0.42f);
        Shapes.Cylinder(mesh, new Vector3(0, 0.5f, 0), 0.5f, 0.42f, 16, Palette.Cell(4), Palette.Cell(4), topRadius: 0.36f);
        foreach (float y in new[] { 0.08f, 0.46f, 0.88f })
        {
            float r = 0.36f + 0.06f * (1 - MathF.Abs(y - 0.5f) / 0.5f) + 0.015f;
            Shapes.Cylinder(mesh, new Vector3(0, y, 0), 0.05f, r, 16, Palette.Cell(5), Palette.Cell(5));
        }
        int root = g.AddNode("Barrel", Vector3.Zero, mesh: g.AddMesh("Barrel", (mesh, mat)),
            extras: Clickable(BarrelClickId, new Vector3(0, 0.5f, 0), new Vector3(0.84f, 1, 0.84f)));
        g.AddSceneRoot(root);
        return g;
    }

    public static GltfWriter Lamp()
    {
        var g = new GltfWriter();
        int iron = g.AddMaterial("LampPost", Vector4.One, metallic: 0.6f, roughness: 0.5f, extras: Palette.SharedTexture());
        // The glass glows: drawn with the shader package's unlit shader.
        int glass = g.AddMaterial("LampGlass", Vector4.One, emissive: new Vector3(1.0f, 0.85f, 0.5f),
            extras: Palette.SharedTexture(ShaderPackage.GlowShader));
        var post = new MeshData();
        Shapes.Cylinder(post, Vector3.Zero, 0.2f, 0.25f, 12, Palette.Cell(7), Palette.Cell(7), topRadius: 0.18f);
        Shapes.Cylinder(post, new Vector3(0, 0.2f, 0), Layout.LampHeight - 0.2f, 0.07f, 10, Palette.Cell(7), Palette.Cell(7));
        Shapes.Box(post, new Vector3(0, Layout.LampHeight + 0.55f, 0), new Vector3(0.5f, 0.08f, 0.5f), Palette.Cell(7));
        var head = new MeshData();
        Shapes.Box(head, new Vector3(0, Layout.LampHeight + 0.25f, 0), new Vector3(0.36f, 0.5f, 0.36f), Palette.Cell(6));
        int mesh = g.AddMesh("Lamp", (post, iron), (head, glass));
        int light = g.AddPointLight("LampLight", new Vector3(1.0f, 0.8f, 0.5f), 6f, 8f);
        int root = g.AddNode("Lamp", Vector3.Zero, mesh: mesh,
            extras: Clickable(LampClickId, new Vector3(0, (Layout.LampHeight + 0.6f) / 2, 0), new Vector3(0.5f, Layout.LampHeight + 0.6f, 0.5f)));
        int bulb = g.AddNode("LampLight", new Vector3(0, Layout.LampHeight + 0.2f, 0), light: light);
        g.AddChild(root, bulb);
        // a few warm sparks drifting round the glass
        int sparks = g.AddNode("Sparks", new Vector3(0, Layout.LampHeight + 0.25f, 0), extras: new JsonObject
        {
            ["particles"] = new JsonObject
            {
                ["startLifetime"] = 2.0f,
                ["startSpeed"] = 0.25f,
                ["startSize"] = 0.06f,
                ["endSize"] = 0.5f,
                ["startColor"] = new JsonArray(1.0f, 0.85f, 0.4f, 1.0f),
                ["endColor"] = new JsonArray(1.0f, 1.0f, 1.0f, 0.0f),
                ["gravityModifier"] = -0.01f,
                ["rateOverTime"] = 8f,
                ["maxParticles"] = 32,
                ["shape"] = "sphere",
                ["shapeRadius"] = 0.35f,
                ["additive"] = true,
            },
        });
        g.AddChild(root, sparks);
        g.AddSceneRoot(root);
        return g;
    }

    /// <summary>The gold coin that turns in the UI panel.</summary>
    public static GltfWriter Coin()
    {
        var g = new GltfWriter();
        // Little metal: the scene has no environment to reflect, and a metal lit by one light and the ambient
        // term alone looks dull; a glossy dielectric keeps the bright gold with a highlight.
        int mat = g.AddMaterial("Gold", Vector4.One, metallic: 0.2f, roughness: 0.35f, extras: Palette.SharedTexture());
        var mesh = new MeshData();
        Shapes.Cylinder(mesh, new Vector3(0, -0.06f, 0), 0.12f, 0.5f, 32, Palette.Cell(9), Palette.Cell(8));
        Shapes.Cylinder(mesh, new Vector3(0, 0.06f, 0), 0.03f, 0.3f, 5, Palette.Cell(9), Palette.Cell(9));
        Shapes.Cylinder(mesh, new Vector3(0, -0.09f, 0), 0.03f, 0.3f, 5, Palette.Cell(9), Palette.Cell(9));
        // Stand it up, face towards the viewer.
        mesh.Transform(Matrix4x4.CreateRotationX(MathF.PI / 2));
        int root = g.AddNode("Coin", Vector3.Zero, mesh: g.AddMesh("Coin", (mesh, mat)));
        g.AddSceneRoot(root);
        return g;
    }

    /// <summary>
    /// The lightmapped ground and a directional fill light; the mesh is a child so the lightmap can name it.
    /// The fill light only shows while the host's shadow light is off (the scene is lit by the first active
    /// directional light, and the module makes the shadow light first).
    /// </summary>
    public static GltfWriter Ground()
    {
        var g = new GltfWriter();
        int mat = g.AddMaterial("Grass", Vector4.One, g.AddTexture(Textures.Grass()), roughness: 1f);
        var mesh = new MeshData();
        Shapes.Plane(mesh, Layout.GroundSize, 10, 12);
        int root = g.AddNode("Ground", Vector3.Zero);
        int plane = g.AddNode("GroundMesh", Vector3.Zero, mesh: g.AddMesh("Ground", (mesh, mat)),
            extras: new JsonObject { ["collider"] = Collider(new Vector3(0, -0.05f, 0), new Vector3(Layout.GroundSize, 0.1f, Layout.GroundSize)) });
        int light = g.AddDirectionalLight("Fill", new Vector3(0.85f, 0.9f, 1.0f), 0.8f);
        int fill = g.AddNode("FillLight", new Vector3(0, 10, 0),
            rotation: Quaternion.CreateFromYawPitchRoll(0.6f, -1.2f, 0), light: light);
        g.AddChild(root, plane);
        g.AddChild(root, fill);
        g.AddSceneRoot(root);
        return g;
    }

    private static JsonObject Clickable(int clickId, Vector3 center, Vector3 size) =>
        new() { ["clickId"] = clickId, ["collider"] = Collider(center, size) };

    private static JsonObject Collider(Vector3 center, Vector3 size) => new()
    {
        ["type"] = "box",
        ["center"] = new JsonArray(center.X, center.Y, center.Z),
        ["size"] = new JsonArray(size.X, size.Y, size.Z),
    };
}
