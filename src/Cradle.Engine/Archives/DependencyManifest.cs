/*
 * Holds each archive's direct dependency lists, reads and writes them as JSON, and derives the
 * full dependency order from them. Parse validates the bytes and passes a finished dictionary to
 * the constructor, while ToJson writes the same shape back. GetAllDependencies walks the lists
 * depth first through Visit and caches each answer, which stays valid only while the direct lists
 * are unchanged.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cradle.Engine.UserInput;

namespace Cradle.Engine.Archives;

/// <summary>
/// Which archives an archive needs. Stored as a JSON object mapping an archive name to the names it uses
/// directly; <see cref="GetAllDependencies"/> answers the whole closure, deepest first, each name once.
/// </summary>
public sealed class DependencyManifest
{
    private readonly Dictionary<string, string[]> m_Direct = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> m_All = new(StringComparer.Ordinal);

    public DependencyManifest(IReadOnlyDictionary<string, string[]> direct)
    {
        foreach (var kv in direct)
        {
            m_Direct[kv.Key] = kv.Value;
        }
    }

    public IReadOnlyDictionary<string, string[]> Direct => m_Direct;

    /// <summary>Every archive <paramref name="name"/> depends on, dependencies of dependencies first; empty when none.</summary>
    public string[] GetAllDependencies(string name)
    {
        if (m_All.TryGetValue(name, out string[]? all))
        {
            // The cached array itself is returned, so callers share it and must not modify it.
            return all;
        }
        var order = new List<string>();
        // Seeding the set with the starting name keeps a cycle from listing the archive as its own
        // dependency.
        var seen = new HashSet<string>(StringComparer.Ordinal) { name };
        Visit(name, order, seen);
        all = order.ToArray();
        m_All[name] = all;
        return all;
    }

    private void Visit(string name, List<string> order, HashSet<string> seen)
    {
        if (!m_Direct.TryGetValue(name, out string[]? deps))
        {
            // A name without an entry counts as having no dependencies.
            return;
        }
        foreach (string d in deps)
        {
            if (seen.Add(d))
            {
                Visit(d, order, seen);
                // Adding after the visit puts deeper names first. If A needs B and C, and B needs
                // C, the result for A is C, B.
                order.Add(d);
            }
        }
    }

    public static DependencyManifest Parse(ReadOnlySpan<byte> json, string name)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json.ToArray(), documentOptions: new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new ArchiveException($"manifest '{name}' is not valid JSON ({e.Message})");
        }
        // The JSON literal null parses to a null root and is refused here too.
        if (root is not JsonObject obj)
        {
            throw new ArchiveException($"manifest '{name}' is not a JSON object");
        }
        var direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var kv in obj)
        {
            if (kv.Value is not JsonArray arr)
            {
                throw new ArchiveException($"manifest '{name}': '{kv.Key}' does not map to an array");
            }
            var deps = new string[arr.Count];
            for (int i = 0; i < deps.Length; i++)
            {
                if (arr[i] is not JsonValue v || !v.TryGetValue(out string? s) || s.Length == 0)
                {
                    throw new ArchiveException($"manifest '{name}': dependency {i} of '{kv.Key}' is not a name");
                }
                deps[i] = s;
            }
            direct[kv.Key] = deps;
        }
        return new DependencyManifest(direct);
    }

    public byte[] ToJson()
    {
        var obj = new JsonObject();
        foreach (var kv in m_Direct)
        {
            var arr = new JsonArray();
            foreach (string d in kv.Value)
            {
                arr.Add(d);
            }
            obj[kv.Key] = arr;
        }
        return Encoding.UTF8.GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
