/*
 * Collects the parts of a glTF document as JSON arrays, keeps the binary data in one growing
 * buffer, and joins both into a single JSON text. Methods that return a number return the index of
 * the new entry, and later calls refer to it by that index, so a texture is added before its
 * material and a mesh before its node. Geometry, skin and animation numbers pass through AddFloats
 * or AddUShorts, which describe them with an accessor over a view from AddView. ToJson, or Save
 * through it, comes last and runs once per writer.
 */
using System.Buffers;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cradle.DemoData.Gltf;

/// <summary>
/// A small glTF 2.0 writer: JSON with one buffer embedded as a base64 data URI. Everything is appended in
/// call order, so the same calls always give the same bytes.
/// </summary>
public sealed class GltfWriter
{
    /// <summary>
    /// These are OpenGL's numbers, which glTF reuses: the first two are accessor component types,
    /// the other two are buffer view targets.
    /// </summary>
    private const int FloatType = 5126;
    private const int UShortType = 5123;
    private const int ArrayBuffer = 34962;
    private const int ElementArrayBuffer = 34963;

    // A growing array, not a stream: nothing to dispose.
    private readonly ArrayBufferWriter<byte> m_Buffer = new();
    private readonly JsonArray m_BufferViews = [];
    private readonly JsonArray m_Accessors = [];
    private readonly JsonArray m_Images = [];
    private readonly JsonArray m_Samplers = [];
    private readonly JsonArray m_Textures = [];
    private readonly JsonArray m_Materials = [];
    private readonly JsonArray m_Meshes = [];
    private readonly JsonArray m_Nodes = [];
    private readonly JsonArray m_Skins = [];
    private readonly JsonArray m_Animations = [];
    private readonly JsonArray m_Lights = [];
    private readonly List<int> m_SceneRoots = [];

    /// <summary>
    /// Also the index that the next AddNode call will return.
    /// </summary>
    public int NodeCount => m_Nodes.Count;

    /// <summary>
    /// Values equal to glTF's defaults (zero translation, identity rotation, unit scale) are left
    /// out. The mesh, skin and light indices are written unchecked. A JsonObject can have one
    /// parent only, so each call needs its own extras object.
    /// </summary>
    public int AddNode(string name, Vector3 translation, Quaternion? rotation = null, Vector3? scale = null,
        int? mesh = null, int? skin = null, JsonObject? extras = null, int? light = null)
    {
        var node = new JsonObject { ["name"] = name };
        if (translation != Vector3.Zero)
        {
            node["translation"] = Vec(translation);
        }
        if (rotation is Quaternion q && q != Quaternion.Identity)
        {
            node["rotation"] = new JsonArray(q.X, q.Y, q.Z, q.W);
        }
        if (scale is Vector3 s && s != Vector3.One)
        {
            node["scale"] = Vec(s);
        }
        if (mesh is int m)
        {
            node["mesh"] = m;
        }
        if (skin is int k)
        {
            node["skin"] = k;
        }
        if (light is int l)
        {
            // The index points into m_Lights; ToJson declares the extension as soon as one light
            // exists.
            node["extensions"] = new JsonObject { ["KHR_lights_punctual"] = new JsonObject { ["light"] = l } };
        }
        if (extras != null)
        {
            node["extras"] = extras;
        }
        m_Nodes.Add(node);
        return m_Nodes.Count - 1;
    }

    /// <summary>
    /// The parent must already exist, as its node is looked up here; the child index is only
    /// stored. The children array is created with the first child because glTF does not allow an
    /// empty one.
    /// </summary>
    public void AddChild(int parent, int child)
    {
        var node = (JsonObject)m_Nodes[parent]!;
        if (node["children"] is not JsonArray children)
        {
            children = [];
            node["children"] = children;
        }
        children.Add(child);
    }

    public void AddSceneRoot(int node) => m_SceneRoots.Add(node);

    /// <summary>A PNG stored in the buffer, with a linear, repeating sampler.</summary>
    public int AddTexture(byte[] png, bool clamp = false)
    {
        // No target: glTF reserves targets for vertex and index data, and this view holds an image
        // file.
        int view = AddView(png, null);
        m_Images.Add(new JsonObject { ["bufferView"] = view, ["mimeType"] = "image/png" });
        // 33071 is clamp to edge and 10497 is repeat, the same for both directions.
        int wrap = clamp ? 33071 : 10497;
        // Each texture gets its own image and sampler, so the three indices stay equal and
        // textures can differ in wrapping.
        m_Samplers.Add(new JsonObject { ["magFilter"] = 9729, ["minFilter"] = 9987, ["wrapS"] = wrap, ["wrapT"] = wrap });
        m_Textures.Add(new JsonObject { ["sampler"] = m_Samplers.Count - 1, ["source"] = m_Images.Count - 1 });
        return m_Textures.Count - 1;
    }

    public int AddMaterial(string name, Vector4 baseColor, int? texture = null, float metallic = 0f, float roughness = 0.8f,
        Vector3? emissive = null, JsonObject? extras = null)
    {
        // Both factors are written even when the caller keeps the defaults, because glTF takes a
        // missing metallic or roughness factor as 1, not as the 0 and 0.8 used here.
        var pbr = new JsonObject
        {
            ["baseColorFactor"] = new JsonArray(baseColor.X, baseColor.Y, baseColor.Z, baseColor.W),
            ["metallicFactor"] = metallic,
            ["roughnessFactor"] = roughness,
        };
        if (texture is int t)
        {
            pbr["baseColorTexture"] = new JsonObject { ["index"] = t };
        }
        var material = new JsonObject { ["name"] = name, ["pbrMetallicRoughness"] = pbr };
        if (emissive is Vector3 e)
        {
            material["emissiveFactor"] = Vec(e);
        }
        if (extras != null)
        {
            material["extras"] = extras;
        }
        m_Materials.Add(material);
        return m_Materials.Count - 1;
    }

    /// <summary>One mesh of one primitive per (geometry, material) pair.</summary>
    public int AddMesh(string name, params (MeshData Data, int Material)[] primitives)
    {
        var prims = new JsonArray();
        foreach (var (data, material) in primitives)
        {
            // The initializer runs top to bottom, which fixes the order of the bytes in the
            // buffer. Bounds are asked for positions alone, where glTF requires them. The lists of
            // one MeshData need equal lengths, since glTF expects the same count for all
            // attributes of a primitive.
            var attributes = new JsonObject
            {
                ["POSITION"] = AddFloats(Flatten(data.Positions), "VEC3", data.Positions.Count, ArrayBuffer, withBounds: true),
                ["NORMAL"] = AddFloats(Flatten(data.Normals), "VEC3", data.Normals.Count, ArrayBuffer),
                ["TEXCOORD_0"] = AddFloats(Flatten(data.Uv0), "VEC2", data.Uv0.Count, ArrayBuffer),
            };
            if (data.HasUv1)
            {
                attributes["TEXCOORD_1"] = AddFloats(Flatten(data.Uv1), "VEC2", data.Uv1.Count, ArrayBuffer);
            }
            if (data.HasSkin)
            {
                // Four joint numbers per vertex, matched by four weights. They index the skin's
                // joints list, not the document's nodes.
                attributes["JOINTS_0"] = AddUShorts(data.Joints.SelectMany(j => new[] { j.A, j.B, j.C, j.D }).ToArray(), "VEC4", ArrayBuffer);
                attributes["WEIGHTS_0"] = AddFloats(Flatten(data.Weights), "VEC4", data.Weights.Count, ArrayBuffer);
            }
            // Mode 4 is a triangle list, so three indices make a triangle. Indices are 16-bit and
            // glTF reserves 65,535, which leaves 65,534 as the highest usable vertex index; larger
            // geometry has to be split over several primitives.
            prims.Add(new JsonObject
            {
                ["attributes"] = attributes,
                ["indices"] = AddUShorts(data.Indices.ToArray(), "SCALAR", ElementArrayBuffer),
                ["material"] = material,
                ["mode"] = 4,
            });
        }
        m_Meshes.Add(new JsonObject { ["name"] = name, ["primitives"] = prims });
        return m_Meshes.Count - 1;
    }

    /// <summary>
    /// Entry i of inverseBind belongs to entry i of joints, so both lists need the same length and
    /// order. The joints are node indices: add the bone nodes first, then the skin, then the node
    /// that uses it.
    /// </summary>
    public int AddSkin(string name, int skeletonRoot, IReadOnlyList<int> joints, IReadOnlyList<Matrix4x4> inverseBind)
    {
        // System.Numerics keeps translation in M41..M43; written row by row that is glTF's column-major order.
        var floats = inverseBind.SelectMany(m => new[]
        {
            m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
            m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44,
        }).ToArray();
        int accessor = AddFloats(floats, "MAT4", inverseBind.Count, null);
        m_Skins.Add(new JsonObject
        {
            ["name"] = name,
            ["skeleton"] = skeletonRoot,
            ["joints"] = new JsonArray(joints.Select(j => (JsonNode)j).ToArray()),
            ["inverseBindMatrices"] = accessor,
        });
        return m_Skins.Count - 1;
    }

    /// <summary>An animation of linear channels; every channel shares one time track.</summary>
    public void AddAnimation(string name, float[] times, IEnumerable<AnimationChannel> channels)
    {
        // Written once and referenced by each sampler. glTF requires bounds on key times; they
        // also mean that times must not be empty, as AddFloats divides by the count.
        int input = AddFloats(times, "SCALAR", times.Length, null, withBounds: true);
        var samplers = new JsonArray();
        var chans = new JsonArray();
        foreach (var c in channels)
        {
            // The count comes from the keys, not from Values, so Values must hold 4 floats per key
            // for a rotation and 3 for any other path: 5 keys need 20 or 15 floats. The lengths
            // are not compared.
            int output = c.Path == "rotation"
                ? AddFloats(c.Values, "VEC4", times.Length, null)
                : AddFloats(c.Values, "VEC3", times.Length, null);
            samplers.Add(new JsonObject { ["input"] = input, ["output"] = output, ["interpolation"] = "LINEAR" });
            chans.Add(new JsonObject
            {
                ["sampler"] = samplers.Count - 1,
                ["target"] = new JsonObject { ["node"] = c.Node, ["path"] = c.Path },
            });
        }
        m_Animations.Add(new JsonObject { ["name"] = name, ["samplers"] = samplers, ["channels"] = chans });
    }

    /// <summary>
    /// The light has no direction of its own: it shines along the -z axis of the node that gets the
    /// returned index, so the node's rotation aims it.
    /// </summary>
    public int AddDirectionalLight(string name, Vector3 color, float intensity) =>
        AddLight(new JsonObject { ["name"] = name, ["type"] = "directional", ["color"] = Vec(color), ["intensity"] = intensity });

    public int AddPointLight(string name, Vector3 color, float intensity, float range) =>
        AddLight(new JsonObject { ["name"] = name, ["type"] = "point", ["color"] = Vec(color), ["intensity"] = intensity, ["range"] = range });

    private int AddLight(JsonObject light)
    {
        m_Lights.Add(light);
        return m_Lights.Count - 1;
    }

    /// <summary>
    /// Putting the collected arrays into root makes root their parent, and a JsonNode accepts a
    /// single parent, so a second call on the same writer throws. Save counts as a call.
    /// </summary>
    public string ToJson()
    {
        byte[] bytes = m_Buffer.WrittenSpan.ToArray();
        var root = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "cradle demo data" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject
            {
                ["name"] = "Scene",
                ["nodes"] = new JsonArray(m_SceneRoots.Select(n => (JsonNode)n).ToArray()),
            }),
            ["nodes"] = m_Nodes,
        };
        // A file that uses an extension must list it in extensionsUsed; without lights both
        // entries are left out.
        if (m_Lights.Count > 0)
        {
            root["extensionsUsed"] = new JsonArray("KHR_lights_punctual");
            root["extensions"] = new JsonObject { ["KHR_lights_punctual"] = new JsonObject { ["lights"] = m_Lights } };
        }
        AddIfAny(root, "meshes", m_Meshes);
        AddIfAny(root, "materials", m_Materials);
        AddIfAny(root, "textures", m_Textures);
        AddIfAny(root, "samplers", m_Samplers);
        AddIfAny(root, "images", m_Images);
        AddIfAny(root, "skins", m_Skins);
        AddIfAny(root, "animations", m_Animations);
        AddIfAny(root, "accessors", m_Accessors);
        AddIfAny(root, "bufferViews", m_BufferViews);
        // Views refer to buffer 0, the one written here. With no binary data there are no views
        // either, so the entry can be dropped.
        if (bytes.Length > 0)
        {
            root["buffers"] = new JsonArray(new JsonObject
            {
                ["byteLength"] = bytes.Length,
                ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(bytes),
            });
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    public void Save(string path) => File.WriteAllText(path, ToJson());

    /// <summary>
    /// glTF's top-level arrays must not be empty, so a kind that was never added leaves no key
    /// behind.
    /// </summary>
    private static void AddIfAny(JsonObject root, string key, JsonArray array)
    {
        if (array.Count > 0)
        {
            root[key] = array;
        }
    }

    /// <summary>
    /// count is the number of elements, not of floats: 8 positions are 24 values with count 8. The
    /// caller keeps the two in step with type.
    /// </summary>
    private int AddFloats(float[] values, string type, int count, int? target, bool withBounds = false)
    {
        var bytes = new byte[values.Length * 4];
        // Copies raw memory, which gives the little-endian bytes glTF demands on little-endian
        // machines.
        Buffer.BlockCopy(values, 0, bytes, 0, bytes.Length);
        int view = AddView(bytes, target);
        var accessor = new JsonObject
        {
            ["bufferView"] = view,
            ["componentType"] = FloatType,
            ["count"] = count,
            ["type"] = type,
        };
        if (withBounds)
        {
            // Floats per element, 24 / 8 = 3 for the positions above. A count of 0 throws here, so
            // data with bounds needs at least one element.
            int width = values.Length / count;
            var min = new JsonArray();
            var max = new JsonArray();
            for (int c = 0; c < width; c++)
            {
                float lo = float.MaxValue, hi = float.MinValue;
                // Steps through one component at a time: (0, 1, 2) and (3, -1, 5) give min [0, -1,
                // 2] and max [3, 1, 5].
                for (int i = c; i < values.Length; i += width)
                {
                    lo = Math.Min(lo, values[i]);
                    hi = Math.Max(hi, values[i]);
                }
                min.Add(lo);
                max.Add(hi);
            }
            accessor["min"] = min;
            accessor["max"] = max;
        }
        m_Accessors.Add(accessor);
        return m_Accessors.Count - 1;
    }

    private int AddUShorts(ushort[] values, string type, int target)
    {
        var bytes = new byte[values.Length * 2];
        Buffer.BlockCopy(values, 0, bytes, 0, bytes.Length);
        int view = AddView(bytes, target);
        // Knows the two types in use, VEC4 for joints and SCALAR for indices; a new type needs its
        // width added here or its count comes out too high.
        int width = type == "VEC4" ? 4 : 1;
        m_Accessors.Add(new JsonObject
        {
            ["bufferView"] = view,
            ["componentType"] = UShortType,
            ["count"] = values.Length / width,
            ["type"] = type,
        });
        return m_Accessors.Count - 1;
    }

    private int AddView(byte[] bytes, int? target)
    {
        // Accessors must start at a multiple of their component size, and 4 suits both floats and
        // 16-bit values. Padding has to come before the offset is read: after 30 bytes, two zeros
        // are added and the view starts at 32. It belongs to no view's byteLength.
        while (m_Buffer.WrittenCount % 4 != 0)
        {
            m_Buffer.Write([(byte)0]);
        }
        var view = new JsonObject { ["buffer"] = 0, ["byteOffset"] = m_Buffer.WrittenCount, ["byteLength"] = bytes.Length };
        // Left out for images, matrices and animation data, which are neither vertex attributes
        // nor indices.
        if (target is int t)
        {
            view["target"] = t;
        }
        m_Buffer.Write(bytes);
        m_BufferViews.Add(view);
        return m_BufferViews.Count - 1;
    }

    private static JsonArray Vec(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Components are laid out element by element, the tightly packed order a view without a stride
    /// implies.
    /// </summary>
    private static float[] Flatten(List<Vector3> list) => list.SelectMany(v => new[] { v.X, v.Y, v.Z }).ToArray();

    private static float[] Flatten(List<Vector2> list) => list.SelectMany(v => new[] { v.X, v.Y }).ToArray();

    private static float[] Flatten(List<Vector4> list) => list.SelectMany(v => new[] { v.X, v.Y, v.Z, v.W }).ToArray();
}
