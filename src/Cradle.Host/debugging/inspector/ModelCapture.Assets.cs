/*
 * Builds the AssetsModel from PrefabManager: a row per asset in its lists, the poll queue by name,
 * and the downloads still under way. SizesOf supplies the file length and the decoded size, kept
 * in a weak table keyed by the asset, so remembering them does not keep the asset alive.
 * DecodedBytes totals the loaded objects and descends node trees through NodeBytes, passing one
 * set along so that shared meshes and textures are not added twice.
 */
using System.Runtime.CompilerServices;
using Cradle.Engine.Audio;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Host.Debugging.Inspector;

internal static partial class ModelCapture
{
    // Sizes are worked out once per asset (a file look-up, a walk of its objects), not every frame.
    private static readonly ConditionalWeakTable<PrefabAsset, AssetSizes> s_Sizes = [];

    /// <summary>
    /// Null means not known yet, and SizesOf tries again at the next capture; a value once found is
    /// kept.
    /// </summary>
    private sealed class AssetSizes
    {
        public long? Archive;
        public long? Decoded;
    }

    private static AssetsModel Assets()
    {
        var rows = new List<AssetsModel.Asset>();
        // An entry of m_Asset may be null and is then skipped.
        foreach (List<PrefabAsset>? list in PrefabManager.m_Asset)
        {
            if (list == null)
            {
                continue;
            }
            foreach (PrefabAsset a in list)
            {
                AssetSizes sizes = SizesOf(a);
                // A negative load time means there is none and becomes null; a missing dependency
                // array counts as 0.
                rows.Add(new AssetsModel.Asset(a.m_strFileName, KindOf(a), StateOf(a), a.m_ListObject.Count, a.m_nPreload,
                    sizes.Archive, sizes.Decoded, a.m_dLoadSeconds >= 0 ? a.m_dLoadSeconds : null, a.m_Depend?.Length ?? 0));
            }
        }
        var queue = new List<string>();
        var downloads = new List<AssetsModel.Download>();
        // The poll walks the queue from its end.
        for (int i = PrefabManager.m_Update.Count - 1; i >= 0; i--)
        {
            PrefabAsset a = PrefabManager.m_Update[i];
            queue.Add(a.m_strFileName);
            // A failed asset can still be in the queue, but it is not reported as downloading.
            if (a.m_State == LoadingState.Downloading && !a.m_bFailed)
            {
                downloads.Add(new AssetsModel.Download(a.m_strFileName, a.m_nDownloadAnswer));
            }
        }
        return new AssetsModel(rows, queue, downloads);
    }

    private static AssetSizes SizesOf(PrefabAsset a)
    {
        AssetSizes sizes = s_Sizes.GetOrCreateValue(a);
        // The first length found is kept for good, so none is read while the asset is still
        // downloading.
        if (sizes.Archive == null && a.m_State != LoadingState.Downloading && a.m_strFullPath.Length > 0)
        {
            try
            {
                var file = new FileInfo(a.m_strFullPath);
                // A missing file leaves null, so it is looked for again at the next capture.
                sizes.Archive = file.Exists ? file.Length : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // An unreadable file or a malformed path costs the row its size, not the whole
                // capture.
                sizes.Archive = null;
            }
        }
        if (sizes.Decoded == null && a.m_AllAssets is object[] all)
        {
            // Worked out once the object array exists; until then the size stays null.
            sizes.Decoded = DecodedBytes(all);
        }
        return sizes;
    }

    /// <summary>Pixels, vertex and index data, and samples the objects hold; each mesh and texture counted once.</summary>
    internal static long DecodedBytes(object[] objects)
    {
        // Compares by reference, so two separate objects both count even if they are equal.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        long total = 0;
        foreach (object o in objects)
        {
            total += o switch
            {
                Texture2D t => seen.Add(t) ? t.Pixels.LongLength : 0,
                AudioClip c => c.Samples.LongLength * sizeof(float),
                Node n => NodeBytes(n, seen),
                _ => 0,
            };
        }
        return total;
    }

    /// <summary>
    /// Adds the meshes and material textures of this node's renderers, then those of its children.
    /// The set is shared by the whole walk, so a mesh used by two nodes is added at the first one.
    /// </summary>
    private static long NodeBytes(Node node, HashSet<object> seen)
    {
        long total = 0;
        foreach (Component c in node.Components)
        {
            if (c is not MeshRenderer r)
            {
                continue;
            }
            if (r.SharedMesh is Mesh m && seen.Add(m))
            {
                total += MeshBytes(m);
            }
            if (r.SharedMaterial is Material mat)
            {
                foreach (Texture2D? t in mat.Textures.Values)
                {
                    if (t != null && seen.Add(t))
                    {
                        total += t.Pixels.LongLength;
                    }
                }
            }
        }
        foreach (Node child in node.Children)
        {
            total += NodeBytes(child, seen);
        }
        return total;
    }

    private static long MeshBytes(Mesh m)
    {
        // Positions take 12 bytes per vertex and each array present adds its own share; indices
        // count 4 bytes each. With UV and normals that is 32, so 100 vertices and 300 indices give
        // 3200 + 1200 = 4400 bytes.
        long perVertex = 12 + (m.UV != null ? 8 : 0) + (m.UV2 != null ? 8 : 0) + (m.Normals != null ? 12 : 0)
            + (m.Colors != null ? 16 : 0) + (m.BoneIndices != null ? 32 : 0);
        return m.VertexCount * perVertex + m.IndexCount * 4L;
    }
}
