/*
 * Generates test assets in memory, so tests need no binary files beside them. The glTF methods
 * embed their geometry and images as base64 data URIs, which makes each result self-contained. The
 * PNG, WAV and JSON bytes can be used directly or wrapped by Archive, which goes through the
 * packer's own ArchiveWriter. No state is kept between calls. Expected values in tests depend on
 * the literal numbers here, so changing one can break assertions elsewhere.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Cradle.Engine.Archives;
using StbImageWriteSharp;

namespace Cradle.Tests.Assets;

/// <summary>Small asset files made in code: a glTF with every feature the readers take, PNG, WAV, GLSL, archives.</summary>
public static class Fixtures
{
    /// <summary>
    /// A glTF (JSON, data URIs) with nodes Root{Body(mesh, skin), Hips{Spine}, Lamp(spot light at 1, 2, 3)}, one triangle
    /// with uv2, a skin on Hips and Spine, and the animation "Walk": Hips translation linear, Spine rotation
    /// step, Hips scale cubic, 2 s long.
    /// </summary>
    public static byte[] Gltf(bool extras = true)
    {
        // These three grow together through the local functions below. An index returned by View
        // or Accessor is a position in its list, so entries may be appended but not removed or
        // reordered.
        var bin = new MemoryStream();
        var views = new JsonArray();
        var accessors = new JsonArray();
        // Pads with zeros before appending, so the view starts on a 4-byte boundary, as float
        // accessors need. The 6 bytes of indices end at offset 186, and the matrices after them
        // therefore start at 188. The padding is not counted in byteLength.
        int View(byte[] data)
        {
            while (bin.Length % 4 != 0)
            {
                bin.WriteByte(0);
            }
            views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = bin.Length, ["byteLength"] = data.Length });
            bin.Write(data);
            return views.Count - 1;
        }
        // The caller passes count, which must equal the number of values divided by the width of
        // the type; nothing here checks it. Bounds are optional, but min and max must be given
        // together.
        int Accessor(float[] values, string type, int count, float[]? min = null, float[]? max = null)
        {
            var bytes = new byte[values.Length * 4];
            // Copies the raw float bytes in host order, which matches glTF's little-endian buffers
            // on little-endian machines.
            Buffer.BlockCopy(values, 0, bytes, 0, bytes.Length);
            var a = new JsonObject { ["bufferView"] = View(bytes), ["componentType"] = 5126, ["count"] = count, ["type"] = type };
            if (min != null)
            {
                a["min"] = new JsonArray(min.Select(f => (JsonNode)f).ToArray());
                a["max"] = new JsonArray(max!.Select(f => (JsonNode)f).ToArray());
            }
            accessors.Add(a);
            return accessors.Count - 1;
        }
        // glTF requires bounds on positions. The vertices (0, 0, 0), (1, 0, 0) and (0, 1, 2) give
        // a maximum of (1, 1, 2), so the bounds must be edited along with the points.
        int pos = Accessor([0, 0, 0, 1, 0, 0, 0, 1, 2], "VEC3", 3, [0, 0, 0], [1, 1, 2]);
        int nrm = Accessor([0, 0, 1, 0, 0, 1, 0, 0, 1], "VEC3", 3);
        int uv0 = Accessor([0, 0, 1, 0, 0, 1], "VEC2", 3);
        int uv1 = Accessor([0.5f, 0.25f, 1, 0.25f, 0.5f, 1], "VEC2", 3);
        // Taken before the Add, so it is the index the new accessor will get. Accessor handles
        // floats only, hence the entry made by hand.
        int joints = accessors.Count;
        // Four joint numbers per vertex, which index the skin's joints array and not the nodes: 0
        // is Hips and 1 is Spine. With the weights below, vertices 0 and 2 follow Hips alone, and
        // vertex 1 is shared half and half.
        accessors.Add(new JsonObject { ["bufferView"] = View([0, 1, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0]), ["componentType"] = 5121, ["count"] = 3, ["type"] = "VEC4" });
        int weights = Accessor([1, 0, 0, 0, 0.5f, 0.5f, 0, 0, 1, 0, 0, 0], "VEC4", 3);
        int indices = accessors.Count;
        // The six bytes are three little-endian 16-bit indices: 0, 1 and 2.
        accessors.Add(new JsonObject { ["bufferView"] = View([0, 0, 1, 0, 2, 0]), ["componentType"] = 5123, ["count"] = 3, ["type"] = "SCALAR" });
        // Two matrices of 16 floats, in the order of the skin's joints: Hips at 0, Spine at 16.
        var ibm = new float[32];
        WriteMatrix(ibm, 0, Matrix4x4.Identity);
        WriteMatrix(ibm, 16, Matrix4x4.CreateTranslation(0, -1, -3));
        int inverseBind = Accessor(ibm, "MAT4", 2);
        // One pair of key times, 0 s and 2 s, serves the three animation samplers. Animation
        // inputs need bounds, which readers can use to find the clip's length.
        int times = Accessor([0, 2], "SCALAR", 2, [0], [2]);
        int trans = Accessor([0, 0, 0, 1, 2, 3], "VEC3", 2);
        // Both keys are unit quaternions; for the second, 0.36 + 0.64 = 1.
        int rot = Accessor([0, 0, 0, 1, 0.6f, 0, 0.8f, 0], "VEC4", 2);
        // A cubic spline stores an in-tangent, a value and an out-tangent per key, so two keys
        // take six vectors. The tangents are zero and the scale goes from 1 to 2.
        int scale = Accessor([0, 0, 0, 1, 1, 1, 0, 0, 0, 0, 0, 0, 2, 2, 2, 0, 0, 0], "VEC3", 6);

        string png = Convert.ToBase64String(Png(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]));
        // References between nodes are positions in the nodes array: 0 Root, 1 Body, 2 Hips, 3
        // Lamp, 4 Spine. The child lists, the skin's joints and the animation targets use these
        // numbers, so inserting a node means renumbering them. Where extras is false the property
        // is set to null here and stripped at the end.
        var root = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0" },
            ["extensionsUsed"] = new JsonArray("KHR_lights_punctual"),
            ["extensions"] = new JsonObject
            {
                ["KHR_lights_punctual"] = new JsonObject
                {
                    ["lights"] = new JsonArray(new JsonObject
                    {
                        ["type"] = "spot", ["color"] = new JsonArray(1, 0.5, 0.25), ["intensity"] = 2, ["range"] = 5,
                        ["spot"] = new JsonObject { ["outerConeAngle"] = 0.5 },
                    }),
                },
            },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(
                Node("Root", [1, 2, 3], extras: extras ? new JsonObject { ["layer"] = 3 } : null),
                new JsonObject
                {
                    ["name"] = "Body", ["mesh"] = 0, ["skin"] = 0,
                    ["extras"] = extras ? new JsonObject { ["collider"] = new JsonObject { ["size"] = new JsonArray(1, 2, 3) }, ["castShadows"] = false, ["tag"] = "hero" } : null,
                },
                Node("Hips", [4], rotation: [0, 0.6f, 0, 0.8f]),
                new JsonObject
                {
                    ["name"] = "Lamp",
                    ["translation"] = new JsonArray(1, 2, 3),
                    ["extensions"] = new JsonObject { ["KHR_lights_punctual"] = new JsonObject { ["light"] = 0 } },
                    ["extras"] = extras ? new JsonObject { ["lightMask"] = 5 } : null,
                },
                Node("Spine", [], translation: [0, 1, 0], extras: extras ? new JsonObject { ["particles"] = new JsonObject { ["rateOverTime"] = 20 } } : null)),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["name"] = "Tri",
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = new JsonObject
                    {
                        ["POSITION"] = pos, ["NORMAL"] = nrm, ["TEXCOORD_0"] = uv0, ["TEXCOORD_1"] = uv1, ["JOINTS_0"] = joints, ["WEIGHTS_0"] = weights,
                    },
                    ["indices"] = indices,
                    ["material"] = 0,
                }),
            }),
            ["materials"] = new JsonArray(new JsonObject
            {
                ["name"] = "SkinMat",
                ["pbrMetallicRoughness"] = new JsonObject { ["baseColorFactor"] = new JsonArray(1, 0.5, 0.25, 1), ["baseColorTexture"] = new JsonObject { ["index"] = 0 } },
                ["extras"] = extras ? new JsonObject { ["shader"] = "Test/Unlit" } : null,
            }),
            ["textures"] = new JsonArray(new JsonObject { ["source"] = 0 }),
            ["images"] = new JsonArray(new JsonObject { ["name"] = "checker", ["uri"] = "data:image/png;base64," + png }),
            ["skins"] = new JsonArray(new JsonObject { ["joints"] = new JsonArray(2, 4), ["inverseBindMatrices"] = inverseBind }),
            ["animations"] = new JsonArray(new JsonObject
            {
                ["name"] = "Walk",
                ["samplers"] = new JsonArray(
                    new JsonObject { ["input"] = times, ["output"] = trans, ["interpolation"] = "LINEAR" },
                    new JsonObject { ["input"] = times, ["output"] = rot, ["interpolation"] = "STEP" },
                    new JsonObject { ["input"] = times, ["output"] = scale, ["interpolation"] = "CUBICSPLINE" }),
                ["channels"] = new JsonArray(
                    new JsonObject { ["sampler"] = 0, ["target"] = new JsonObject { ["node"] = 2, ["path"] = "translation" } },
                    new JsonObject { ["sampler"] = 1, ["target"] = new JsonObject { ["node"] = 4, ["path"] = "rotation" } },
                    new JsonObject { ["sampler"] = 2, ["target"] = new JsonObject { ["node"] = 2, ["path"] = "scale" } }),
            }),
            ["accessors"] = accessors,
            ["bufferViews"] = views,
        };
        // Encodes the buffer as it stands, so a View call after this point would describe bytes
        // that are not in the URI.
        root["buffers"] = new JsonArray(new JsonObject
        {
            ["byteLength"] = bin.Length,
            ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(bin.ToArray()),
        });
        // A null property would otherwise be serialised as a JSON null, not left out.
        RemoveNulls(root);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// A 2×2 quad in the z = 0 plane facing +z (towards a glTF viewer), textured with a 2×2 image: green top
    /// left, blue top right, red bottom left, white bottom right (glTF JSON).
    /// </summary>
    public static byte[] QuadrantQuad()
    {
        // Corners run counter-clockwise from the bottom left, seen from +z. glTF puts v = 0 at the
        // top of the image, so the bottom left corner has uv (0, 1).
        float[] pos = [-1, -1, 0, 1, -1, 0, 1, 1, 0, -1, 1, 0];
        float[] uv = [0, 1, 1, 1, 1, 0, 0, 0];
        // 48 bytes of positions, 32 of uv and 12 of indices make 92. The byteOffset and byteLength
        // numbers in the JSON below are written out by hand and must follow a change to these
        // arrays.
        var bin = new byte[pos.Length * 4 + uv.Length * 4 + 12];
        Buffer.BlockCopy(pos, 0, bin, 0, pos.Length * 4);
        Buffer.BlockCopy(uv, 0, bin, pos.Length * 4, uv.Length * 4);
        Buffer.BlockCopy(new ushort[] { 0, 1, 2, 0, 2, 3 }, 0, bin, pos.Length * 4 + uv.Length * 4, 12);
        // Holds four colours despite its name: green and blue in the top row, red and white below.
        byte[] red = Png(2, 2, [0, 255, 0, 255, 0, 0, 255, 255, 255, 0, 0, 255, 255, 255, 255, 255]);
        // With two dollar signs only doubled braces interpolate, so single ones are plain JSON.
        // Closing braces that would meet are kept apart by spaces, because a doubled one is not
        // allowed as content.
        string json = $$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],
             "nodes":[{"name":"Quad","mesh":0}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0,"TEXCOORD_0":1},"indices":2,"material":0}]}],
             "materials":[{"name":"Red","pbrMetallicRoughness":{"baseColorTexture":{"index":0} } }],
             "textures":[{"source":0}],
             "images":[{"uri":"data:image/png;base64,{{Convert.ToBase64String(red)}}"}],
             "accessors":[
               {"bufferView":0,"componentType":5126,"count":4,"type":"VEC3","min":[-1,-1,0],"max":[1,1,0]},
               {"bufferView":1,"componentType":5126,"count":4,"type":"VEC2"},
               {"bufferView":2,"componentType":5123,"count":6,"type":"SCALAR"}],
             "bufferViews":[
               {"buffer":0,"byteOffset":0,"byteLength":48},
               {"buffer":0,"byteOffset":48,"byteLength":32},
               {"buffer":0,"byteOffset":80,"byteLength":12}],
             "buffers":[{"byteLength":{{bin.Length}},"uri":"data:application/octet-stream;base64,{{Convert.ToBase64String(bin)}}"}]}
            """;
        return Encoding.UTF8.GetBytes(json);
    }

    /// <summary>
    /// Writes only the properties that were supplied. An empty children list is left out as well,
    /// because glTF does not allow an empty children array.
    /// </summary>
    private static JsonObject Node(string name, int[] children, float[]? translation = null, float[]? rotation = null, JsonObject? extras = null)
    {
        var n = new JsonObject { ["name"] = name };
        if (children.Length > 0)
        {
            n["children"] = new JsonArray(children.Select(c => (JsonNode)c).ToArray());
        }
        if (translation != null)
        {
            n["translation"] = new JsonArray(translation.Select(c => (JsonNode)c).ToArray());
        }
        if (rotation != null)
        {
            n["rotation"] = new JsonArray(rotation.Select(c => (JsonNode)c).ToArray());
        }
        if (extras != null)
        {
            n["extras"] = extras;
        }
        return n;
    }

    private static void RemoveNulls(JsonNode? node)
    {
        if (node is JsonObject o)
        {
            // The keys are copied to a list first, since removing from a JsonObject while
            // enumerating it throws.
            foreach (var key in o.Where(kv => kv.Value == null).Select(kv => kv.Key).ToList())
            {
                o.Remove(key);
            }
            foreach (var kv in o)
            {
                RemoveNulls(kv.Value);
            }
        }
        else if (node is JsonArray a)
        {
            // Null elements of an array stay in place: the recursive call matches neither branch
            // for them. Removing them would shift the indices that glTF relies on.
            foreach (var e in a)
            {
                RemoveNulls(e);
            }
        }
    }

    // glTF matrices are column-major; System.Numerics keeps the translation in M41..M43, which is column 3.
    private static void WriteMatrix(float[] into, int at, Matrix4x4 m)
    {
        // Writing row by row puts M41, M42 and M43 at positions 12, 13 and 14, where a
        // column-major reader looks for the translation.
        float[] v = [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
        v.CopyTo(into, at);
    }

    /// <summary>An RGBA PNG, top row first.</summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        // The pixel array must hold width * height * 4 bytes.
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>An 8-bit grey PNG, top row first.</summary>
    public static byte[] GreyPng(int width, int height, byte[] grey)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(grey, width, height, ColorComponents.Grey, ms);
        return ms.ToArray();
    }

    /// <summary>A 16-bit PNG (colour type 0 grey, 2 grey + alpha, 6 RGBA), big-endian samples, top row first.</summary>
    public static byte[] Png16(int width, int height, int colourType, ushort[] samples)
    {
        // Channels per pixel follow the PNG colour type: 0 is grey, 2 is RGB, 4 is grey with
        // alpha, and other values are treated as the four of RGBA.
        int channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte; 0 means the samples are stored unfiltered.
            raw.WriteByte(0);
            for (int i = 0; i < width * channels; i++)
            {
                ushort v = samples[y * width * channels + i];
                // High byte first: the sample 0x1234 is written as 0x12, 0x34.
                raw.WriteByte((byte)(v >> 8));
                raw.WriteByte((byte)v);
            }
        }
        var z = new MemoryStream();
        // The stream must be disposed before z is read, because that is when the last compressed
        // data and the checksum are written. leaveOpen keeps z usable afterwards.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            zs.Write(raw.ToArray());
        }
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // Bytes 10 to 12 stay zero: standard compression, standard filtering and no interlacing.
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 16;
        ihdr[9] = (byte)colourType;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length field counts the data alone, while the checksum covers the type and the data but
    /// not the length. An empty chunk such as IEND therefore has length 0 and still carries a
    /// checksum over its four type letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        s.Write(head);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(typed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(head, Crc32(typed));
        s.Write(head);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, computed bit by bit with the reflected polynomial. It starts
    /// from all ones and is inverted at the end, so empty input gives 0.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }
        return ~crc;
    }

    /// <summary>A 16-bit PCM WAV.</summary>
    public static byte[] Wav(int rate, int channels, short[] samples, uint? declaredDataSize = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // Two bytes per sample. For several channels the samples must already be interleaved, and
        // the array length counts the samples of all channels together.
        int data = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size covers what follows this field: 4 bytes for "WAVE", 24 for the format
        // chunk, 8 for the data chunk's header, then the samples.
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        // Bytes per second: 8000 Hz mono gives 16000. The block size written next is the bytes of
        // one sample across the channels.
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        // The override alters this field only. The RIFF size and the samples remain true to the
        // array, so a test can present a header that disagrees with its content.
        w.Write(declaredDataSize ?? (uint)data);
        foreach (short s in samples)
        {
            w.Write(s);
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Both stages share one source, and each main is guarded by its own macro. The text yields a
    /// vertex or fragment shader only when the compiling side defines VERTEX or FRAGMENT.
    /// </summary>
    public const string ShaderSource = "#version 330 core\n#ifdef VERTEX\nvoid main() { gl_Position = vec4(0); }\n#endif\n#ifdef FRAGMENT\nout vec4 c;\nvoid main() { c = vec4(1); }\n#endif\n";

    /// <summary>Archive bytes holding the given objects (kind, name, entry extension, data).</summary>
    public static byte[] Archive(params (AssetKind Kind, string Name, string Ext, byte[] Data)[] objects)
    {
        // Objects are added in argument order.
        var writer = new Cradle.Pack.ArchiveWriter();
        foreach (var o in objects)
        {
            writer.Add(o.Kind, o.Name, o.Ext, o.Data);
        }
        return writer.ToBytes();
    }

    /// <summary>
    /// The smallest texture case: a single opaque-free pixel whose four channels differ, so swapped
    /// channels would be noticeable.
    /// </summary>
    public static byte[] TextureArchive() => Archive((AssetKind.Texture, "checker", ".png", Png(1, 1, [1, 2, 3, 4])));

    /// <summary>
    /// The text is stored as given and is not parsed here. Callers pass an object that maps an
    /// asset name to its dependencies, such as {"prefab/hero": ["common/base"]}.
    /// </summary>
    public static byte[] ManifestArchive(string json) => Archive((AssetKind.DependencyManifest, "manifest", ".json", Encoding.UTF8.GetBytes(json)));
}
