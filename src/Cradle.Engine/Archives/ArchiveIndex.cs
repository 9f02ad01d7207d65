/*
 * Reads and writes the JSON list that tells the decoder which zip entries hold objects and of what
 * kind. Parse checks the format marker, then the version, then the object list, and throws
 * ArchiveException at the first thing wrong, so no partly filled index gets out. ToJson writes the
 * same fields back in list order, without applying the checks of Parse.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cradle.Engine.Archives;

/// <summary>The versioned index of an archive ("index.json"): the objects in order.</summary>
public sealed class ArchiveIndex
{
    public const string EntryName = "index.json";
    public const string Format = "cradle-archive";
    public const int Version = 1;

    public List<ArchiveIndexEntry> Objects { get; } = [];

    public static ArchiveIndex Parse(ReadOnlySpan<byte> json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json.ToArray(), documentOptions: new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            throw new ArchiveException($"index is not valid JSON ({e.Message})");
        }
        // Also catches the JSON literal null, which parses to a null root.
        if (root is not JsonObject obj || (string?)Text(obj["format"]) != Format)
        {
            throw new ArchiveException("index is not a cradle archive index");
        }
        // Only a JSON number that fits an int passes: "1" in quotes, 1.5 and 0 are all refused
        // here, while 2 gets past and is reported as too new below.
        if (obj["version"] is not JsonValue v || !v.TryGetValue(out int version) || version < 1)
        {
            throw new ArchiveException("index has no valid version");
        }
        if (version > Version)
        {
            throw new ArchiveException($"index version {version} is newer than {Version}");
        }
        if (obj["objects"] is not JsonArray objects)
        {
            throw new ArchiveException("index lists no objects");
        }
        if (objects.Count > ArchiveLimits.MaxObjects)
        {
            throw new ArchiveException($"index lists {objects.Count} objects (limit {ArchiveLimits.MaxObjects})");
        }
        var index = new ArchiveIndex();
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i] is not JsonObject o)
            {
                throw new ArchiveException($"index object {i} is not an object");
            }
            string? kindName = Text(o["kind"]);
            if (!AssetKinds.TryParse(kindName, out AssetKind kind))
            {
                throw new ArchiveException($"index object {i} has unknown kind '{kindName}'");
            }
            string? entry = Text(o["entry"]);
            if (string.IsNullOrEmpty(entry))
            {
                throw new ArchiveException($"index object {i} names no entry");
            }
            // A missing name becomes empty, which the decoder replaces with the entry name; a
            // missing animation stays null.
            index.Objects.Add(new ArchiveIndexEntry(kind, Text(o["name"]) ?? "", entry, Text(o["animation"])));
        }
        return index;
    }

    public byte[] ToJson()
    {
        var objects = new JsonArray();
        foreach (ArchiveIndexEntry e in Objects)
        {
            var o = new JsonObject { ["kind"] = AssetKinds.Name(e.Kind), ["name"] = e.Name, ["entry"] = e.Entry };
            // Left out when null, which Parse reads back as null.
            if (e.Animation != null)
            {
                o["animation"] = e.Animation;
            }
            objects.Add(o);
        }
        var root = new JsonObject { ["format"] = Format, ["version"] = Version, ["objects"] = objects };
        return Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// Gives null for a missing value and for one of another type, so a number where text belongs
    /// is treated as absent instead of throwing.
    /// </summary>
    private static string? Text(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
