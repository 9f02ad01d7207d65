/*
 * Converts a parsed glTF model to a NodeData tree wrapped in a NodeTemplateObject, whose Complete
 * later builds the live nodes. Read picks or makes the root and walks the scene through ReadNode,
 * which calls AddRenderers, ReadAnimation and ReadParticles as a node's mesh and extras require.
 * One GltfMaterials serves the whole tree, so its shaders can be resolved together on completion.
 * A by-ref flag brings back whether a node declared an animation, which decides if Read adds one
 * to the root.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Cradle.Engine.Archives;
using Cradle.Engine.Rendering;
using Cradle.Engine.Templates;
using SharpGLTF.Schema2;
using GltfScene = SharpGLTF.Schema2.Scene;
using GltfNode = SharpGLTF.Schema2.Node;
using Light = Cradle.Engine.Rendering.Light;

namespace Cradle.Engine.Gltf;

/// <summary>
/// A glTF scene to a node template: the node tree with names and local transforms (mirrored into the engine's
/// left-handed space); mesh and skinned renderers with materials; KHR_lights_punctual lights; and from node
/// extras the layer, active flag, shadow flags, light mask, box collider, animation component and particle
/// system. A node's first primitive draws on the node itself; further primitives on added children named
/// "NODE#i". A scene with one root node has it as the template root; otherwise a root named after the scene
/// holds the scene's root nodes.
/// </summary>
internal static class NodeTemplateReader
{
    public static PendingObject Read(ModelRoot model, AssetArchive archive, string name)
    {
        GltfScene scene = GltfModel.MainScene(model) ?? throw new ArchiveException($"glTF '{name}' has no scene");
        var materials = new GltfMaterials(archive, name);
        var clips = new Dictionary<string, Animation.AnimationClip>();
        GltfNode? single = GltfModel.SingleRoot(scene);
        NodeData root;
        bool declaresAnimation = false;
        if (single != null)
        {
            root = ReadNode(single, model, archive, materials, ref declaresAnimation, name);
        }
        else
        {
            // This root stands for no glTF node; it only gathers the scene's roots, and takes the
            // file's name if the scene has none.
            root = new NodeData(string.IsNullOrEmpty(scene.Name) ? name : scene.Name);
            foreach (GltfNode n in scene.VisualChildren)
            {
                root.Children.Add(ReadNode(n, model, archive, materials, ref declaresAnimation, name));
            }
        }
        // A file with animations and no node declaring an animation component plays them from its root.
        if (!declaresAnimation && model.LogicalAnimations.Count > 0)
        {
            var settings = new AnimationSettings();
            foreach (var a in model.LogicalAnimations)
            {
                // The node passed along is null when the root was made here, since there is then
                // no glTF node for the clips to start from.
                settings.Clips.Add(AnimationReader.Read(a, single, name));
            }
            root.Components.Add(settings);
        }
        // Real logical indices start at 0, so -1 marks a root without a glTF node.
        return new NodeTemplateObject(root, materials, single?.LogicalIndex ?? -1);
    }

    /// <summary>
    /// Converts a node and its subtree, depth first. The flag is set here but not cleared, so after
    /// the walk it is true if at least one visited node had an animation extra.
    /// </summary>
    private static NodeData ReadNode(GltfNode g, ModelRoot model, AssetArchive archive, GltfMaterials materials, ref bool declaresAnimation, string name, int depth = 0)
    {
        // Scene roots are at depth 0, so depth 256 still passes and 257 throws. The bound turns
        // extreme nesting into an ordinary exception instead of a stack overflow, which .NET can't
        // catch.
        if (depth > 256)
        {
            throw new ArchiveException($"glTF '{name}' nests nodes deeper than 256");
        }
        // A glTF node may hold a matrix or separate parts; decomposing gives translation, rotation
        // and scale for both. Scale needs no conversion, because mirroring an axis leaves the
        // factors along the axes as they are.
        var t = g.LocalTransform.GetDecomposed();
        JsonObject? extras = GltfModel.Extras(g);
        var data = new NodeData(GltfModel.NodeName(g))
        {
            GltfIndex = g.LogicalIndex,
            Position = GltfConvert.Position(t.Translation),
            Rotation = GltfConvert.Rotation(t.Rotation),
            Scale = t.Scale,
            Layer = Math.Clamp(Extras.Int(extras, "layer", 0), 0, 31),
            Active = Extras.Bool(extras, "active", true),
        };
        if (g.Mesh != null)
        {
            AddRenderers(g, data, archive, materials, extras, name);
        }
        if (g.PunctualLight is PunctualLight pl)
        {
            // glTF gives the cone as a half angle in radians, the engine takes the full angle in
            // degrees: an outer angle of pi/4 becomes 90. A range that is zero or infinite (no
            // limit in the file) becomes 10.
            data.Components.Add(new Light
            {
                Type = pl.LightType switch
                {
                    PunctualLightType.Point => LightType.Point,
                    PunctualLightType.Spot => LightType.Spot,
                    _ => LightType.Directional,
                },
                Color = pl.Color,
                Intensity = pl.Intensity,
                Range = pl.Range > 0 && float.IsFinite(pl.Range) ? pl.Range : 10f,
                SpotAngle = pl.LightType == PunctualLightType.Spot ? pl.OuterConeAngle * 2 * 180 / MathF.PI : 30f,
                CullingMask = Extras.UInt(extras, "lightMask", 0xFFFFFFFFu),
            });
        }
        if (Extras.Has(extras, "collider"))
        {
            JsonObject? c = extras!["collider"] as JsonObject;
            // Size stays null unless the extras state one, which keeps a missing size apart from a
            // given one. Abs turns a size of (-2, 1, 1) into (2, 1, 1).
            data.Components.Add(new BoxColliderSettings
            {
                Center = GltfConvert.Position(Extras.Vector3(c, "center", Vector3.Zero)),
                Size = Extras.Has(c, "size") ? Vector3.Abs(Extras.Vector3(c, "size", Vector3.One)) : null,
            });
        }
        if (Extras.Has(extras, "animation"))
        {
            // Set whatever the component ends up holding: even one whose clip list matches nothing
            // stops Read from adding the default animation to the root.
            declaresAnimation = true;
            data.Components.Add(ReadAnimation(extras!["animation"] as JsonObject, model, g, name));
        }
        // Unlike the collider and animation keys, whose presence is enough, this one counts only
        // if its value is an object.
        if (extras?["particles"] is JsonObject p)
        {
            data.Components.Add(ReadParticles(p));
        }
        if (extras != null)
        {
            // Keeps the whole extras object, including the keys decoded above. The deep clone
            // gives the component a JSON tree of its own, so a change to one does not show in the
            // other.
            data.Components.Add(new NodeProperties { Values = (JsonObject)extras.DeepClone() });
        }
        // Runs after AddRenderers, so children added for further primitives come before the node's
        // glTF children.
        foreach (GltfNode child in g.VisualChildren)
        {
            data.Children.Add(ReadNode(child, model, archive, materials, ref declaresAnimation, name, depth + 1));
        }
        return data;
    }

    private static void AddRenderers(GltfNode g, NodeData data, AssetArchive archive, GltfMaterials materials, JsonObject? extras, string name)
    {
        var meshes = GltfMeshReader.Read(g.Mesh, g.Skin, name);
        bool cast = Extras.Bool(extras, "castShadows", true);
        bool receive = Extras.Bool(extras, "receiveShadows", true);
        for (int i = 0; i < meshes.Count; i++)
        {
            var (mesh, material) = meshes[i];
            archive.Own(mesh);
            // A skin on the node is not enough: a mesh without bind poses gets a plain renderer,
            // and the joint list below is then left out too.
            MeshRenderer renderer = g.Skin != null && mesh.BindPoses != null ? new SkinnedMeshRenderer() : new MeshRenderer();
            renderer.SharedMesh = mesh;
            renderer.SharedMaterial = materials.Get(material);
            if (mesh.MorphTargets is { Length: > 0 } targets)
            {
                // The node's weights, else the mesh's, else zeros.
                var weights = new float[targets.Length];
                // The array's length follows the mesh's targets, not the file's list: with 4
                // targets and 2 weights the last two stay 0, and with 6 weights the last two are
                // ignored.
                IReadOnlyList<float>? given = g.MorphWeights is { Count: > 0 } nw ? nw : g.Mesh.MorphWeights;
                for (int w = 0; w < weights.Length && given != null && w < given.Count; w++)
                {
                    weights[w] = given[w];
                }
                renderer.MorphWeights = weights;
            }
            renderer.CastShadows = cast;
            renderer.ReceiveShadows = receive;
            NodeData target = data;
            if (i > 0)
            {
                // The layer is copied so that all primitives of the mesh are on one layer; the
                // shadow flags are already on the renderer.
                target = new NodeData($"{data.Name}#{i}") { Layer = data.Layer };
                data.Children.Add(target);
            }
            target.Components.Add(renderer);
            if (renderer is SkinnedMeshRenderer)
            {
                // Joints are stored as glTF node indices because no live node exists yet;
                // NodeTemplateObject.Complete looks them up after the build. The order is the
                // skin's joint order and becomes the order of the renderer's bones.
                var joints = new int[g.Skin!.JointsCount];
                for (int j = 0; j < joints.Length; j++)
                {
                    joints[j] = g.Skin.Joints[j].LogicalIndex;
                }
                target.Joints = joints;
            }
        }
    }

    private static AnimationSettings ReadAnimation(JsonObject? a, ModelRoot model, GltfNode node, string name)
    {
        var settings = new AnimationSettings
        {
            DefaultClip = Extras.String(a, "clip"),
            PlayAutomatically = Extras.Bool(a, "playAutomatically", true),
        };
        // Null means no clips array was given and takes every animation in the file, while an
        // empty array takes none. With ["Run", 3] only "Run" is wanted, as entries that are not
        // strings are dropped.
        HashSet<string>? wanted = null;
        if (a?["clips"] is JsonArray names)
        {
            wanted = [];
            foreach (var n in names)
            {
                if (n is JsonValue v && v.TryGetValue(out string? s))
                {
                    wanted.Add(s);
                }
            }
        }
        // Clips come out in the file's order, not in the order of the clips array, and animations
        // sharing a wanted name are all taken.
        foreach (var anim in model.LogicalAnimations)
        {
            if (wanted == null || wanted.Contains(anim.Name ?? ""))
            {
                settings.Clips.Add(AnimationReader.Read(anim, node, name));
            }
        }
        return settings;
    }

    /// <summary>
    /// Every key is optional, so an empty object still gives a full set of values. By default the
    /// colour goes from opaque white to white with zero alpha. The particle count is held to
    /// 0..100000, whatever the file asks for.
    /// </summary>
    private static ParticleSettings ReadParticles(JsonObject p) => new()
    {
        Duration = Extras.Float(p, "duration", 5f),
        Loop = Extras.Bool(p, "loop", true),
        PlayOnAwake = Extras.Bool(p, "playOnAwake", true),
        StartLifetime = Extras.Float(p, "startLifetime", 5f),
        StartSpeed = Extras.Float(p, "startSpeed", 5f),
        StartSize = Extras.Float(p, "startSize", 1f),
        StartColor = Extras.Vector4(p, "startColor", Vector4.One),
        EndColor = Extras.Vector4(p, "endColor", new Vector4(1, 1, 1, 0)),
        EndSize = Extras.Float(p, "endSize", 1f),
        GravityModifier = Extras.Float(p, "gravityModifier", 0f),
        SimulationSpeed = Extras.Float(p, "simulationSpeed", 1f),
        MaxParticles = Math.Clamp(Extras.Int(p, "maxParticles", 1000), 0, 100000),
        WorldSpace = Extras.Bool(p, "worldSpace", true),
        RateOverTime = Extras.Float(p, "rateOverTime", 10f),
        Shape = Extras.String(p, "shape") ?? "cone",
        ShapeAngle = Extras.Float(p, "shapeAngle", 25f),
        ShapeRadius = Extras.Float(p, "shapeRadius", 1f),
        Additive = Extras.Bool(p, "additive", false),
        Material = Extras.String(p, "material"),
    };
}
