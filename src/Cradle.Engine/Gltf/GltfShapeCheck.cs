using System.Buffers.Binary;
using System.Text.Json;
using Cradle.Engine.Archives;

namespace Cradle.Engine.Gltf;

/// <summary>
/// Reads only the node tree of a glTF's JSON, before the glTF library sees the file: the library walks the
/// tree recursively while validating, so a node chain thousands deep takes minutes or overflows the stack.
/// Refuses too many nodes, child indices out of range, a node with two parents, cycles and depth beyond
/// <see cref="MaxDepth"/>, all in time linear in the node count.
/// </summary>
public static class GltfShapeCheck
{
    public const int MaxDepth = 256;

    public static void Check(byte[] bytes, string name)
    {
        ReadOnlyMemory<byte> json = JsonChunk(bytes);
        if (json.IsEmpty)
        {
            return;
        }
        List<int[]>? children;
        try
        {
            children = ReadChildren(json, name);
        }
        catch (JsonException e)
        {
            throw new ArchiveException($"glTF '{name}' is not valid JSON ({e.Message})");
        }
        if (children != null)
        {
            CheckTree(children, name);
        }
    }

    // A binary glTF's first chunk is its JSON; anything else is taken as JSON text. A bad header is told elsewhere.
    private static ReadOnlyMemory<byte> JsonChunk(byte[] bytes)
    {
        if (bytes.Length < 4 || !bytes.AsSpan(0, 4).SequenceEqual("glTF"u8))
        {
            return bytes;
        }
        if (bytes.Length < 20)
        {
            return default;
        }
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12));
        return length <= bytes.Length - 20 ? bytes.AsMemory(20, (int)length) : default;
    }

    private static List<int[]>? ReadChildren(ReadOnlyMemory<byte> json, string name)
    {
        using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 512 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object
            || !doc.RootElement.TryGetProperty("nodes", out JsonElement nodes)
            || nodes.ValueKind != JsonValueKind.Array)
        {
            return null;
        }
        int count = nodes.GetArrayLength();
        if (count > ArchiveLimits.MaxNodes)
        {
            throw new ArchiveException($"glTF '{name}' has {count} nodes (limit {ArchiveLimits.MaxNodes})");
        }
        var children = new List<int[]>(count);
        foreach (JsonElement node in nodes.EnumerateArray())
        {
            if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("children", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            {
                children.Add([]);
                continue;
            }
            var c = new int[list.GetArrayLength()];
            int k = 0;
            foreach (JsonElement e in list.EnumerateArray())
            {
                c[k++] = e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : -1;
            }
            children.Add(c);
        }
        return children;
    }

    private static void CheckTree(List<int[]> children, string name)
    {
        int n = children.Count;
        var parent = new int[n];
        Array.Fill(parent, -1);
        for (int p = 0; p < n; p++)
        {
            foreach (int c in children[p])
            {
                if ((uint)c >= (uint)n)
                {
                    throw new ArchiveException($"glTF '{name}': node {p} names child {c}, outside 0..{n - 1}");
                }
                if (c == p)
                {
                    throw new ArchiveException($"glTF '{name}': node {p} is its own child");
                }
                if (parent[c] >= 0)
                {
                    throw new ArchiveException($"glTF '{name}': node {c} has more than one parent");
                }
                parent[c] = p;
            }
        }
        // With one parent each, walking up from every node either reaches a root or loops.
        var depth = new int[n];
        Array.Fill(depth, -1);
        var path = new Stack<int>();
        for (int start = 0; start < n; start++)
        {
            int at = start;
            while (at >= 0 && depth[at] < 0)
            {
                if (path.Count > n)
                {
                    throw new ArchiveException($"glTF '{name}': the node hierarchy has a cycle");
                }
                path.Push(at);
                at = parent[at];
            }
            int d = at < 0 ? -1 : depth[at];
            while (path.Count > 0)
            {
                d++;
                depth[path.Pop()] = d;
                if (d > MaxDepth)
                {
                    throw new ArchiveException($"glTF '{name}' nests nodes deeper than {MaxDepth}");
                }
            }
        }
    }
}
