using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Cradle.Engine.Archives;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using GltfScene = SharpGLTF.Schema2.Scene;

namespace Cradle.Engine.Gltf;

/// <summary>
/// Parses glTF 2.0 (binary or JSON with embedded data) from memory. The reader gets an empty file table, so a
/// URI inside the model can never reach the file system: anything not embedded fails the object.
/// </summary>
public static class GltfModel
{
    public static ModelRoot Parse(byte[] bytes, string name)
    {
        CheckBinaryHeader(bytes, name);
        GltfShapeCheck.Check(bytes, name);
        GltfExtensions.CheckRequired(bytes, name);
        ModelRoot model;
        try
        {
            // The library's own validation walks every element of every accessor through its slowest reader
            // (3 ms for a 4k-vertex grid, ten times the parse itself): the structural checks that keep reads
            // inside the data are made below, the node tree before, and indices against vertices by the mesh reader.
            var context = ReadContext.CreateFromDictionary(new Dictionary<string, ArraySegment<byte>>(), false)
                .WithSettingsFrom(new ReadSettings { Validation = ValidationMode.Skip });
            using var stream = new MemoryStream(bytes, writable: false);
            model = context.ReadSchema2(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The parser's messages can run to several lines; the log takes one.
            string reason = e.Message.Split('\n', 2)[0].Trim();
            throw new ArchiveException($"glTF '{name}' does not load ({reason})");
        }
        if (model.LogicalNodes.Count > ArchiveLimits.MaxNodes)
        {
            throw new ArchiveException($"glTF '{name}' has {model.LogicalNodes.Count} nodes (limit {ArchiveLimits.MaxNodes})");
        }
        foreach (Accessor a in model.LogicalAccessors)
        {
            if (a.Count > ArchiveLimits.MaxVertices * 3)
            {
                throw new ArchiveException($"glTF '{name}' has an accessor of {a.Count} elements (limit {ArchiveLimits.MaxVertices * 3})");
            }
            CheckWithinView(a, name);
        }
        return model;
    }

    private static void CheckWithinView(Accessor a, string name)
    {
        try
        {
            // Content slices the view out of its buffer, and throws when the view lies outside it.
            if (a.SourceBufferView?.Content is ArraySegment<byte> view && (a.ByteOffset < 0 || (long)a.ByteOffset + a.ByteLength > view.Count))
            {
                throw new ArchiveException($"glTF '{name}': accessor {a.LogicalIndex} reaches beyond its buffer view");
            }
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException or OverflowException)
        {
            throw new ArchiveException($"glTF '{name}': accessor {a.LogicalIndex} names data outside its buffers ({e.Message.Split('\n', 2)[0].Trim()})");
        }
    }

    // The parser allocates what a binary glTF's chunk headers declare; hold them to the bytes really there.
    private static void CheckBinaryHeader(byte[] bytes, string name)
    {
        ReadOnlySpan<byte> b = bytes;
        if (b.Length < 4 || !b[..4].SequenceEqual("glTF"u8))
        {
            return;
        }
        if (b.Length < 12 || BinaryPrimitives.ReadUInt32LittleEndian(b[4..]) != 2 || BinaryPrimitives.ReadUInt32LittleEndian(b[8..]) > (uint)b.Length)
        {
            throw new ArchiveException($"glTF '{name}' has a bad binary header");
        }
        long pos = 12;
        while (pos + 8 <= b.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(b[(int)pos..]);
            if (length > b.Length - pos - 8)
            {
                throw new ArchiveException($"glTF '{name}' declares a chunk of {length} bytes beyond its end");
            }
            pos += 8 + length;
        }
    }

    /// <summary>The scene to read: the default one, else the first.</summary>
    public static GltfScene? MainScene(ModelRoot model) =>
        model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);

    /// <summary>
    /// The node that is the model's root: the scene's only root node when its transform is the identity, or
    /// null (a new root node named after the scene then holds the scene's root nodes). A root that turns or
    /// scales the model (a Z-up or centimetre export) thus keeps its transform under the instance's own.
    /// </summary>
    public static SharpGLTF.Schema2.Node? SingleRoot(GltfScene scene)
    {
        SharpGLTF.Schema2.Node? only = null;
        foreach (var n in scene.VisualChildren)
        {
            if (only != null)
            {
                return null;
            }
            only = n;
        }
        return only != null && only.LocalMatrix.IsIdentity ? only : null;
    }

    public static string NodeName(SharpGLTF.Schema2.Node n) => string.IsNullOrEmpty(n.Name) ? "node" + n.LogicalIndex : n.Name;

    /// <summary>Path of <paramref name="node"/> below <paramref name="root"/> ("" for the root itself), or null when not below it.</summary>
    public static string? PathBelow(SharpGLTF.Schema2.Node node, SharpGLTF.Schema2.Node? root)
    {
        var names = new List<string>();
        for (var n = node; n != null; n = n.VisualParent)
        {
            if (n == root)
            {
                names.Reverse();
                return string.Join('/', names);
            }
            names.Add(NodeName(n));
        }
        if (root != null)
        {
            return null;
        }
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The extras object of a glTF object, or null.</summary>
    public static JsonObject? Extras(ExtraProperties p) => p.Extras as JsonObject;
}
