using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Archives;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Tests.Assets;
using Cradle.Tests.Support;

namespace Cradle.Tests.Rendering;

/// <summary>
/// A glTF model loaded through an archive and drawn offscreen, the way a glTF viewer frames a model: camera
/// 4 units in front of the model's +z face (glTF's), looking at it, no light unless asked for.
/// </summary>
internal sealed class ModelView : IDisposable
{
    private readonly AssetArchive m_Archive;
    private readonly Vector3 m_OldAmbient = Graphics.AmbientLight;

    public ModelView(byte[] gltf, int size = 64, Vector3? ambient = null)
    {
        SceneGraph.Clear();
        Camera.Main = null;
        RenderSettings.Reset();
        Graphics.AmbientLight = ambient ?? Vector3.Zero;
        Target = new GlTarget(size, size);
        m_Archive = AssetArchive.FromBytes(Fixtures.Archive((AssetKind.NodeTemplate, "model", ".gltf", gltf)), "model")
            ?? throw new Xunit.Sdk.XunitException("the model's archive failed");
        Template = Assert.IsType<Node>(m_Archive.LoadAllAssets()[0]);
        Model = Template.Instantiate(null);
        Model.ActiveSelf = true;
        // glTF +z is the engine's −z: the camera stands there, looking along +z.
        var eye = new Node("camera") { LocalPosition = new Vector3(0, 0, -4) };
        Camera = eye.AddComponent(new Camera { BackgroundColor = new Vector4(0, 0, 1, 1) });
    }

    public GlTarget Target { get; }

    public Node Template { get; }

    public Node Model { get; }

    public Camera Camera { get; }

    /// <summary>A directional light travelling along <paramref name="direction"/> (engine space).</summary>
    public void Light(Vector3 direction, float intensity = 1, bool shadows = false)
    {
        var node = new Node("sun");
        node.LocalRotation = LookRotation(Vector3.Normalize(direction));
        node.AddComponent(new Light { Type = LightType.Directional, Intensity = intensity, SoftShadows = shadows });
    }

    public MeshRenderer Renderer(string? node = null) =>
        (node == null ? Model : Static(Model, node)).GetComponent<MeshRenderer>() ?? throw new Xunit.Sdk.XunitException("no renderer");

    /// <summary>Renders and returns the pixel at (x, y), origin top-left.</summary>
    public (byte R, byte G, byte B, byte A) Draw(int x, int y)
    {
        Camera.Render();
        Target.Read();
        return Target.Pixel(x, y);
    }

    public void Dispose()
    {
        m_Archive.Unload();
        Target.Dispose();
        SceneGraph.Clear();
        Graphics.AmbientLight = m_OldAmbient;
    }

    private static Node Static(Node root, string name)
    {
        foreach (Node n in Scene.SceneFixture.Subtree(root))
        {
            if (n.Name == name)
            {
                return n;
            }
        }
        throw new Xunit.Sdk.XunitException($"no node {name}");
    }

    // A rotation taking +z to the direction (a node's forward is its +z).
    private static Quaternion LookRotation(Vector3 forward)
    {
        Vector3 axis = Vector3.Cross(Vector3.UnitZ, forward);
        float dot = Vector3.Dot(Vector3.UnitZ, forward);
        if (axis.LengthSquared() < 1e-8f)
        {
            return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1, 1)));
    }
}
