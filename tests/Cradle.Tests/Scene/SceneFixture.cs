using System.Numerics;
using Cradle.Engine.Animation;
using Cradle.Engine.Particles;
using Cradle.Engine.Physics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;

namespace Cradle.Tests.Scene;

/// <summary>Model templates and instances made the way the asset lifecycle makes them, without archives.</summary>
internal static class SceneFixture
{
    /// <summary>The per-kind roots start-up makes; tests begin from a reset host, which has none.</summary>
    public static void PrefabRoots()
    {
        for (int i = 0; i < PrefabManager.m_Root.Length; i++)
        {
            PrefabManager.m_Root[i] = new Node("prefab_" + ((PrefabType)i).ToString().ToLowerInvariant());
        }
    }

    public static Mesh Box(Vector3 min, Vector3 max)
    {
        var mesh = new Mesh();
        mesh.Resize(2, 0, false, false, false, false);
        mesh.Positions[0] = min;
        mesh.Positions[1] = max;
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// model (mesh renderer, layer 5, casting and receiving) / body (mesh renderer, shared material) /
    /// arm / Hand; model / lamp (light, mask 7); model / fx (animator, particles); model / cloth (skinned).
    /// </summary>
    public static Node ModelTemplate(Material? bodyMaterial = null)
    {
        var root = new Node("model") { ActiveSelf = false, Layer = 5 };
        root.AddComponent(new MeshRenderer { SharedMesh = Box(new Vector3(-1, 0, -1), new Vector3(1, 2, 1)) });
        var body = new Node("body", root) { Layer = 5 };
        body.AddComponent(new MeshRenderer { SharedMesh = Box(Vector3.Zero, Vector3.One), SharedMaterial = bodyMaterial });
        var arm = new Node("arm", body);
        _ = new Node("Hand", arm);
        var lamp = new Node("lamp", root);
        lamp.AddComponent(new Light { CullingMask = 7 });
        var fx = new Node("fx", root);
        fx.AddComponent<Animator>();
        fx.AddComponent<ParticleSystem>();
        var cloth = new Node("cloth", root);
        cloth.AddComponent(new SkinnedMeshRenderer { SharedMesh = Box(Vector3.Zero, Vector3.One) });
        return root;
    }

    public static PrefabAsset Asset(string name, PrefabType type, params object[]? loaded) =>
        new() { m_strFileName = name, m_Type = type, m_AllAssets = loaded };

    public static ObjectMesh Mesh(PrefabAsset asset) => new() { m_Asset = asset };

    public static ObjectAnim Anim(string name, AnimationClip clip)
    {
        var anim = new ObjectAnim { m_Asset = Asset(name, PrefabType.Anim, clip) };
        anim.Create();
        return anim;
    }

    /// <summary>A clip that moves the root node to x = value.</summary>
    public static AnimationClip Hold(string name, float value) => new()
    {
        Name = name,
        Length = 1,
        Curves = { new AnimationCurve { Path = "", Property = AnimatedProperty.Position, Times = [0, 1], Values = [value, 0, 0, value, 0, 0] } },
    };

    public static IEnumerable<Node> Subtree(Node n)
    {
        yield return n;
        foreach (Node c in n.Children)
        {
            foreach (Node d in Subtree(c))
            {
                yield return d;
            }
        }
    }
}
