/*
 * Cuts a parsed binary glTF down, in place, to what its archive kind needs. Prune removes the
 * unwanted roots, then Collect walks the references downwards from nodes to buffer views, and
 * Repack rebuilds the binary chunk from the views that remain. At each level Used maps old indices
 * to new ones, Remap rewrites the references and Keep shrinks the list. Nodes are never removed or
 * reordered, so the indices that children, joints and animation channels use for them stay valid.
 */
using System.Text.Json.Nodes;
using Cradle.Engine.Archives;
using Cradle.Engine.Gltf;

namespace Cradle.Pack;

/// <summary>
/// Keeps of a binary glTF only what one archive kind reads: a clip needs the node tree and its animation, a
/// skeleton the node tree and its animations (no meshes: it must not draw them), a skin the first skinned
/// mesh with its material and textures. Whatever nothing refers to any more is dropped and the rest
/// renumbered; the binary chunk keeps only the bytes still used.
/// </summary>
internal static class GltfPruner
{
    /// <summary>
    /// For any other kind, and for a node template that is not a skeleton, the method returns with
    /// the file untouched. keepAnimation matters only for clips.
    /// </summary>
    public static void Prune(Glb glb, AssetKind kind, bool skeleton, int? keepAnimation)
    {
        JsonObject j = glb.Json;
        JsonArray nodes = Array(j, "nodes");
        switch (kind)
        {
            case AssetKind.AnimationClip:
                foreach (JsonObject n in nodes.OfType<JsonObject>())
                {
                    // The references go together with the lists removed below, so no node is left
                    // pointing into a missing list.
                    StripDrawing(n);
                }
                j.Remove("meshes");
                j.Remove("skins");
                j.Remove("materials");
                // A null or out-of-range index leaves all animations in place.
                if (keepAnimation is int a && Array(j, "animations") is { Count: > 0 } anims && a >= 0 && a < anims.Count)
                {
                    // A JsonNode can have only one parent, and this one still belongs to the old
                    // array, so a clone is added.
                    JsonNode only = anims[a]!.DeepClone();
                    j["animations"] = new JsonArray(only);
                }
                break;
            case AssetKind.NodeTemplate when skeleton:
                foreach (JsonObject n in nodes.OfType<JsonObject>())
                {
                    StripDrawing(n);
                }
                j.Remove("meshes");
                j.Remove("skins");
                j.Remove("materials");
                break;
            case AssetKind.SkinMesh:
                // Stays -1 when no node has both a mesh and a skin; the second loop then strips
                // every node.
                int first = -1;
                for (int i = 0; i < nodes.Count; i++)
                {
                    if (first < 0 && nodes[i] is JsonObject n && n["mesh"] != null && n["skin"] != null)
                    {
                        first = i;
                    }
                }
                for (int i = 0; i < nodes.Count; i++)
                {
                    if (i != first && nodes[i] is JsonObject n)
                    {
                        // Other nodes stay as bare transforms, since the skin's joints refer to
                        // them by index.
                        StripDrawing(n);
                    }
                }
                j.Remove("animations");
                break;
            default:
                return;
        }
        j.Remove("cameras");
        Collect(glb);
    }

    // What draws: the mesh, its skin and morph weights, a camera, a light.
    private static void StripDrawing(JsonObject n)
    {
        n.Remove("mesh");
        n.Remove("skin");
        n.Remove("weights");
        n.Remove("camera");
        if (n["extensions"] is JsonObject e)
        {
            e.Remove("KHR_lights_punctual");
        }
    }

    /// <summary>Drops unreferenced meshes, skins, materials, textures, images, samplers, accessors and views, and renumbers.</summary>
    private static void Collect(Glb glb)
    {
        // The order is essential: each list is shrunk before the references inside it are
        // gathered, so a dropped mesh no longer holds on to its material, nor a dropped material
        // to its textures. Keep also replaces elements with clones, so objects fetched before it
        // would be stale. Each reference must be remapped exactly once, because a second pass
        // would take the new index for an old one.
        JsonObject j = glb.Json;
        var meshes = Used(j, "meshes", Array(j, "nodes").OfType<JsonObject>().Select(n => Index(n["mesh"])));
        var skins = Used(j, "skins", Array(j, "nodes").OfType<JsonObject>().Select(n => Index(n["skin"])));
        Renumber(j, "nodes", "mesh", meshes);
        Renumber(j, "nodes", "skin", skins);
        Keep(j, "meshes", meshes);
        Keep(j, "skins", skins);

        // Made into a list because the same primitives are read for their references and then
        // edited.
        var primitives = Array(j, "meshes").OfType<JsonObject>().SelectMany(m => Array(m, "primitives").OfType<JsonObject>()).ToList();
        var materials = Used(j, "materials", primitives.Select(p => Index(p["material"])));
        foreach (JsonObject p in primitives)
        {
            Remap(p, "material", materials);
        }
        Keep(j, "materials", materials);

        var textureRefs = new List<JsonObject>();
        foreach (JsonNode? m in Array(j, "materials"))
        {
            TextureInfos(m, textureRefs);
        }
        var textures = Used(j, "textures", textureRefs.Select(t => Index(t["index"])));
        foreach (JsonObject t in textureRefs)
        {
            Remap(t, "index", textures);
        }
        Keep(j, "textures", textures);
        // Fetched after Keep, so these are the clones now in the tree and not the discarded
        // elements.
        var texturesLeft = Array(j, "textures").OfType<JsonObject>().ToList();
        var images = Used(j, "images", texturesLeft.Select(t => Index(t["source"])));
        var samplers = Used(j, "samplers", texturesLeft.Select(t => Index(t["sampler"])));
        foreach (JsonObject t in texturesLeft)
        {
            Remap(t, "source", images);
            Remap(t, "sampler", samplers);
        }
        Keep(j, "images", images);
        Keep(j, "samplers", samplers);

        // Accessors: primitives (attributes, indices, targets), skins, animation samplers.
        var accessorRefs = new List<(JsonObject Owner, string Key)>();
        foreach (JsonObject p in Array(j, "meshes").OfType<JsonObject>().SelectMany(m => Array(m, "primitives").OfType<JsonObject>()))
        {
            if (p["attributes"] is JsonObject attributes)
            {
                // Attribute names vary, so owner and key are recorded as pairs. Listing them first
                // also means no object is edited while it is being enumerated.
                accessorRefs.AddRange(attributes.Select(kv => (attributes, kv.Key)));
            }
            // Added even where the primitive has no indices: a missing key reads as null, which
            // Used and Remap both ignore.
            accessorRefs.Add((p, "indices"));
            foreach (JsonObject target in Array(p, "targets").OfType<JsonObject>())
            {
                accessorRefs.AddRange(target.Select(kv => (target, kv.Key)));
            }
        }
        foreach (JsonObject s in Array(j, "skins").OfType<JsonObject>())
        {
            accessorRefs.Add((s, "inverseBindMatrices"));
        }
        foreach (JsonObject s in Array(j, "animations").OfType<JsonObject>().SelectMany(a => Array(a, "samplers").OfType<JsonObject>()))
        {
            accessorRefs.Add((s, "input"));
            accessorRefs.Add((s, "output"));
        }
        var accessors = Used(j, "accessors", accessorRefs.Select(r => Index(r.Owner[r.Key])));
        foreach (var (owner, key) in accessorRefs)
        {
            Remap(owner, key, accessors);
        }
        Keep(j, "accessors", accessors);

        var viewRefs = new List<JsonObject>();
        foreach (JsonObject a in Array(j, "accessors").OfType<JsonObject>())
        {
            viewRefs.Add(a);
            // A sparse accessor can refer to up to three views: its base data, the indices and the
            // replacement values. Missing any of them here would drop bytes still in use.
            if (a["sparse"] is JsonObject sparse)
            {
                if (sparse["indices"] is JsonObject si)
                {
                    viewRefs.Add(si);
                }
                if (sparse["values"] is JsonObject sv)
                {
                    viewRefs.Add(sv);
                }
            }
        }
        // Embedded images share the view list with accessors, so both must be gathered before
        // views are renumbered. Images without a bufferView are left alone.
        viewRefs.AddRange(Array(j, "images").OfType<JsonObject>());
        var views = Used(j, "bufferViews", viewRefs.Select(r => Index(r["bufferView"])));
        foreach (JsonObject r in viewRefs)
        {
            Remap(r, "bufferView", views);
        }
        Keep(j, "bufferViews", views);
        // Must follow the shrinking of the view list, since it copies the bytes of each view still
        // listed.
        Repack(glb);
        // glTF does not allow empty top-level arrays, so lists that lost all their elements are
        // removed altogether.
        foreach (string key in new[] { "meshes", "skins", "materials", "textures", "images", "samplers", "accessors", "bufferViews", "animations" })
        {
            if (j[key] is JsonArray { Count: 0 })
            {
                j.Remove(key);
            }
        }
    }

    // Copies the views still used into a new binary chunk, 4-byte aligned.
    private static void Repack(Glb glb)
    {
        var bin = new MemoryStream();
        foreach (JsonObject v in Array(glb.Json, "bufferViews").OfType<JsonObject>())
        {
            // A missing byteOffset means 0 in glTF. Both values are read before the offset is
            // overwritten below, as they address the old chunk.
            int offset = Index(v["byteOffset"]) ?? 0, length = Index(v["byteLength"]) ?? 0;
            // After a view of 6 bytes, two zeros are written and the next view starts at 8.
            while (bin.Length % 4 != 0)
            {
                bin.WriteByte(0);
            }
            v["byteOffset"] = bin.Length;
            v["buffer"] = 0;
            // The sum is taken as a long so that two large values cannot wrap round and pass the
            // check.
            if (offset >= 0 && length >= 0 && (long)offset + length <= glb.Bin.Length)
            {
                bin.Write(glb.Bin, offset, length);
            }
        }
        // Replaced only after the loop, which still copies from the old chunk. The buffer's
        // byteLength is brought up to date later, by Glb.ToBytes.
        glb.Bin = bin.ToArray();
        if (glb.Bin.Length == 0)
        {
            glb.Json.Remove("buffers");
            glb.Json.Remove("bufferViews");
        }
    }

    // Every texture reference of a material: objects under a key ending in "Texture" with an index.
    private static void TextureInfos(JsonNode? node, List<JsonObject> into)
    {
        // Recurses through all nested objects and arrays, so references inside
        // pbrMetallicRoughness or a material extension are found without naming them.
        if (node is JsonObject o)
        {
            foreach (var kv in o)
            {
                if (kv.Key.EndsWith("Texture", StringComparison.Ordinal) && kv.Value is JsonObject info && info["index"] != null)
                {
                    into.Add(info);
                }
                TextureInfos(kv.Value, into);
            }
        }
        else if (node is JsonArray a)
        {
            foreach (JsonNode? e in a)
            {
                TextureInfos(e, into);
            }
        }
    }

    /// <summary>
    /// A missing key gives a new empty array that is not attached to the object, so callers can
    /// loop over it, but anything added to it would be lost.
    /// </summary>
    private static JsonArray Array(JsonObject o, string key) => o[key] as JsonArray ?? [];

    /// <summary>
    /// Accepts whole numbers written as 3.0 by way of double, and gives null for a missing or
    /// non-numeric value.
    /// </summary>
    private static int? Index(JsonNode? n) => n is JsonValue v && v.TryGetValue(out int i) ? i : n is JsonValue d && d.TryGetValue(out double f) ? (int)f : null;

    // Old index → new index of the elements still referred to, in their old order.
    private static Dictionary<int, int> Used(JsonObject j, string key, IEnumerable<int?> refs)
    {
        // With six elements and references 5, 2, 5, null and 9, the set keeps 2 and 5 and the map
        // is 2 → 0, 5 → 1. The set is filled at once, so callers may edit the references
        // afterwards.
        int count = Array(j, key).Count;
        var used = new SortedSet<int>(refs.Where(r => r is int i && i >= 0 && i < count).Select(r => r!.Value));
        var map = new Dictionary<int, int>();
        foreach (int old in used)
        {
            map[old] = map.Count;
        }
        return map;
    }

    /// <summary>
    /// Expects a map from Used, whose indices are known to lie inside the list. An empty map leaves
    /// an empty array, which Collect removes at its end.
    /// </summary>
    private static void Keep(JsonObject j, string key, Dictionary<int, int> map)
    {
        if (j[key] is not JsonArray a)
        {
            return;
        }
        var kept = new JsonArray();
        foreach (var (old, _) in map.OrderBy(kv => kv.Value))
        {
            kept.Add(a[old]!.DeepClone());
        }
        j[key] = kept;
    }

    private static void Renumber(JsonObject j, string list, string key, Dictionary<int, int> map)
    {
        foreach (JsonObject o in Array(j, list).OfType<JsonObject>())
        {
            Remap(o, key, map);
        }
    }

    /// <summary>
    /// With the map 2 → 0, 5 → 1, a value of 5 becomes 1, while 9 has no entry and its key is
    /// removed rather than left pointing at the wrong element. An absent key stays absent.
    /// </summary>
    private static void Remap(JsonObject o, string key, Dictionary<int, int> map)
    {
        if (Index(o[key]) is int old)
        {
            if (map.TryGetValue(old, out int now))
            {
                o[key] = now;
            }
            else
            {
                o.Remove(key);
            }
        }
    }
}
