using System.Buffers.Binary;
using System.Text.Json;
using Cradle.Engine.Archives;

namespace Cradle.Engine.Gltf;

/// <summary>
/// The glTF extensions the reader understands. A file that requires any other (Draco or meshopt geometry,
/// KTX2/basisu textures, ...) cannot be drawn and fails with one line naming it.
/// </summary>
public static class GltfExtensions
{
    /// <summary>Read and applied.</summary>
    public static readonly IReadOnlySet<string> Read = new HashSet<string>(StringComparer.Ordinal)
    {
        "KHR_lights_punctual",
        "KHR_materials_emissive_strength",
        "KHR_materials_unlit",
        "KHR_texture_transform",
        "KHR_mesh_quantization",
    };

    /// <summary>The JSON part of a glTF file: the text itself, or a binary glTF's first chunk; null when neither.</summary>
    public static ReadOnlyMemory<byte>? Json(byte[] bytes)
    {
        ReadOnlySpan<byte> b = bytes;
        if (b.Length >= 20 && b[..4].SequenceEqual("glTF"u8))
        {
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(b[12..]);
            return BinaryPrimitives.ReadUInt32LittleEndian(b[16..]) == 0x4E4F534A && length <= b.Length - 20
                ? bytes.AsMemory(20, (int)length)
                : null;
        }
        return bytes;
    }

    /// <summary>The names listed under <paramref name="property"/> ("extensionsRequired" or "extensionsUsed").</summary>
    public static List<string> Listed(byte[] bytes, string property)
    {
        var names = new List<string>();
        if (Json(bytes) is not ReadOnlyMemory<byte> json)
        {
            return names;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 256 });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(property, out JsonElement list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement e in list.EnumerateArray())
                {
                    if (e.ValueKind == JsonValueKind.String)
                    {
                        names.Add(e.GetString()!);
                    }
                }
            }
        }
        catch (JsonException)
        {
            // Not JSON: the glTF reader says what is wrong with it.
        }
        return names;
    }

    /// <summary>Throws with one line naming the first required extension the reader does not understand.</summary>
    public static void CheckRequired(byte[] bytes, string name)
    {
        foreach (string ext in Listed(bytes, "extensionsRequired"))
        {
            if (!Read.Contains(ext))
            {
                throw new ArchiveException($"glTF '{name}' requires the extension {ext}, which Cradle does not read");
            }
        }
    }
}
