/*
 * Assembles a glTF document piece by piece. Most add methods append to a list and return the new
 * entry's index, which the caller places in the parts that refer to it, so referenced parts are
 * normally added first: texture, material, mesh, node, then Root. Vertex data, indices and
 * embedded images pass through View into one shared buffer. Bytes joins the lists and that buffer
 * into the final JSON.
 */
using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace Cradle.Tests.Assets;

/// <summary>
/// glTF 2.0 JSON written in code for import and render tests, one buffer embedded as a data URI. Materials,
/// nodes and animations are given as JSON, so a test says in glTF's own words what it feeds the reader.
/// </summary>
public sealed class GltfBuilder
{
    // A growing array, not a stream: nothing to dispose.
    private readonly ArrayBufferWriter<byte> m_Bin = new();
    /// <summary>
    /// A JsonNode can have only one parent, so an object handed to the builder belongs to it from
    /// then on. Adding the same instance twice throws; callers must make a new one or clone it.
    /// </summary>
    private readonly JsonArray m_Views = [], m_Accessors = [], m_Images = [], m_Textures = [], m_Samplers = [];
    private readonly JsonArray m_Materials = [], m_Meshes = [], m_Nodes = [], m_Skins = [], m_Animations = [];
    private readonly JsonArray m_Roots = [];

    /// <summary>
    /// Filled directly by the caller; the builder does not add a name when a part uses an
    /// extension.
    /// </summary>
    public JsonArray ExtensionsUsed { get; } = [];

    public JsonArray ExtensionsRequired { get; } = [];

    public int Floats(float[] values, string type, bool bounds = false)
    {
        // A type not listed counts as 16 wide, which is right for MAT4. The element count is the
        // length divided by this width, so 12 values of VEC3 make 4 elements.
        int width = type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, _ => 16 };
        var bytes = new byte[values.Length * 4];
        Buffer.BlockCopy(values, 0, bytes, 0, bytes.Length);
        var a = new JsonObject { ["bufferView"] = View(bytes), ["componentType"] = 5126, ["count"] = values.Length / width, ["type"] = type };
        if (bounds)
        {
            var min = new JsonArray();
            var max = new JsonArray();
            for (int c = 0; c < width; c++)
            {
                float lo = float.MaxValue, hi = float.MinValue;
                // Steps through one component at a time: for VEC3 and c = 1 it reads positions 1,
                // 4, 7 and so on, the y values.
                for (int i = c; i < values.Length; i += width)
                {
                    lo = Math.Min(lo, values[i]);
                    hi = Math.Max(hi, values[i]);
                }
                min.Add(lo);
                max.Add(hi);
            }
            a["min"] = min;
            a["max"] = max;
        }
        m_Accessors.Add(a);
        return m_Accessors.Count - 1;
    }

    /// <summary>
    /// Serves triangle indices as SCALAR and joint numbers as VEC4. Other type names are counted as
    /// one value per element.
    /// </summary>
    public int UShorts(ushort[] values, string type = "SCALAR")
    {
        var bytes = new byte[values.Length * 2];
        Buffer.BlockCopy(values, 0, bytes, 0, bytes.Length);
        int width = type == "VEC4" ? 4 : 1;
        m_Accessors.Add(new JsonObject { ["bufferView"] = View(bytes), ["componentType"] = 5123, ["count"] = values.Length / width, ["type"] = type });
        return m_Accessors.Count - 1;
    }

    /// <summary>
    /// The bytes are stored unchanged. The normalized flag tells the reader to map 0 to 255 onto 0
    /// to 1, so 255 means 1.0.
    /// </summary>
    public int NormalisedBytes(byte[] values, string type)
    {
        int width = type == "VEC4" ? 4 : 1;
        m_Accessors.Add(new JsonObject { ["bufferView"] = View(values), ["componentType"] = 5121, ["normalized"] = true, ["count"] = values.Length / width, ["type"] = type });
        return m_Accessors.Count - 1;
    }

    /// <summary>A texture of a PNG in the buffer; <paramref name="sampler"/> null gives the texture no sampler.</summary>
    public int Texture(byte[] png, JsonObject? sampler = null)
    {
        // Images refer to a buffer view directly, without an accessor, and then need a mimeType
        // because there is no file name to tell the format.
        m_Images.Add(new JsonObject { ["bufferView"] = View(png), ["mimeType"] = "image/png" });
        var texture = new JsonObject { ["source"] = m_Images.Count - 1 };
        if (sampler != null)
        {
            m_Samplers.Add(sampler);
            texture["sampler"] = m_Samplers.Count - 1;
        }
        m_Textures.Add(texture);
        return m_Textures.Count - 1;
    }

    /// <summary>A texture of an image file beside the glTF, as exporters write them.</summary>
    public int TextureFile(string uri)
    {
        // Only the name is recorded. A test that imports the result has to put the file there
        // itself.
        m_Images.Add(new JsonObject { ["uri"] = uri });
        m_Textures.Add(new JsonObject { ["source"] = m_Images.Count - 1 });
        return m_Textures.Count - 1;
    }

    public int Material(JsonObject material)
    {
        m_Materials.Add(material);
        return m_Materials.Count - 1;
    }

    public int Mesh(params JsonObject[] primitives)
    {
        m_Meshes.Add(new JsonObject { ["primitives"] = new JsonArray(primitives) });
        return m_Meshes.Count - 1;
    }

    /// <summary>
    /// The matrix at position i belongs to the joint at position i, so both arrays need the same
    /// length and order. Joints are node indices, so the nodes' numbers must be known by now.
    /// </summary>
    public int Skin(int[] joints, Matrix4x4[] inverseBind)
    {
        // Row order places the translation, M41 to M43, at floats 12 to 14 of each matrix, as
        // glTF's column-major layout expects.
        var floats = inverseBind.SelectMany(m => new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 }).ToArray();
        m_Skins.Add(new JsonObject { ["joints"] = new JsonArray(joints.Select(j => (JsonNode)j).ToArray()), ["inverseBindMatrices"] = Floats(floats, "MAT4") });
        return m_Skins.Count - 1;
    }

    /// <summary>A node; scene roots are added with <see cref="Root"/>.</summary>
    public int Node(JsonObject node)
    {
        m_Nodes.Add(node);
        return m_Nodes.Count - 1;
    }

    /// <summary>
    /// Only for nodes at the top of the scene; children are reached through their parent's children
    /// list.
    /// </summary>
    public void Root(int node) => m_Roots.Add(node);

    public void Animation(JsonObject animation) => m_Animations.Add(animation);

    /// <summary>
    /// A quad of side 2 in the z = 0 plane facing +z, towards a glTF viewer: normals +z, uv (0, 0) at the
    /// top left running to (<paramref name="uvScale"/>, <paramref name="uvScale"/>) at the bottom right.
    /// </summary>
    public JsonObject Quad(int? material, float uvScale = 1, bool normals = true, bool tangents = false, float size = 1)
    {
        // The size is half the side: 1 gives corners at -1 and 1, 3 gives a quad of side 6. With
        // uvScale 2 and a repeating sampler the image appears twice in each direction.
        float s = size, u = uvScale;
        var attributes = new JsonObject
        {
            ["POSITION"] = Floats([-s, -s, 0, s, -s, 0, s, s, 0, -s, s, 0], "VEC3", bounds: true),
            ["TEXCOORD_0"] = Floats([0, u, u, u, u, 0, 0, 0], "VEC2"),
        };
        if (normals)
        {
            attributes["NORMAL"] = Floats([0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 1], "VEC3");
        }
        if (tangents)
        {
            // The tangent points along +x, the way u grows. With w = 1 the bitangent,
            // cross(normal, tangent) * w, is +y.
            attributes["TANGENT"] = Floats([1, 0, 0, 1, 1, 0, 0, 1, 1, 0, 0, 1, 1, 0, 0, 1], "VEC4");
        }
        var p = new JsonObject { ["attributes"] = attributes, ["indices"] = UShorts([0, 1, 2, 0, 2, 3]) };
        // Without a material the key is absent, which in glTF selects the default material.
        if (material is int m)
        {
            p["material"] = m;
        }
        return p;
    }

    /// <summary>
    /// The lists are deep-cloned because their nodes already have a parent. This also leaves the
    /// builder untouched, so more parts can be added and Bytes called again.
    /// </summary>
    public byte[] Bytes()
    {
        var root = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = m_Roots.DeepClone() }),
            ["nodes"] = m_Nodes.DeepClone(),
        };
        void Add(string key, JsonArray a)
        {
            // glTF does not allow these top-level arrays to be empty, so unused ones are left out.
            if (a.Count > 0)
            {
                root[key] = a.DeepClone();
            }
        }
        Add("extensionsUsed", ExtensionsUsed);
        Add("extensionsRequired", ExtensionsRequired);
        Add("meshes", m_Meshes);
        Add("materials", m_Materials);
        Add("textures", m_Textures);
        Add("samplers", m_Samplers);
        Add("images", m_Images);
        Add("skins", m_Skins);
        Add("animations", m_Animations);
        Add("accessors", m_Accessors);
        Add("bufferViews", m_Views);
        // With no binary data there are no views either, and the buffers entry is omitted.
        if (m_Bin.WrittenCount > 0)
        {
            root["buffers"] = new JsonArray(new JsonObject
            {
                ["byteLength"] = m_Bin.WrittenCount,
                ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(m_Bin.WrittenSpan.ToArray()),
            });
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Padding comes first, so the recorded offset is a multiple of 4 whatever was written before:
    /// after a 70-byte image the next view starts at 72. The offset must be read after the padding
    /// and before the data is written.
    /// </summary>
    private int View(byte[] data)
    {
        while (m_Bin.WrittenCount % 4 != 0)
        {
            m_Bin.Write([(byte)0]);
        }
        m_Views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = m_Bin.WrittenCount, ["byteLength"] = data.Length });
        m_Bin.Write(data);
        return m_Views.Count - 1;
    }
}
