/*
 * Builds a text report of a glTF model as a list of lines: the input path, then clips, meshes and
 * materials under counted headings, then one line of totals. The model is loaded through
 * GltfInput.Load, as Packer does, so its warnings reach the same kind of callback. Nothing is
 * printed here; the caller writes the lines out.
 */
using System.Globalization;
using SharpGLTF.Schema2;

namespace Cradle.Pack;

/// <summary><c>cradle pack --list FILE</c>: a glTF file's clips, meshes and materials, as packing would read them.</summary>
public static class ModelListing
{
    public static List<string> List(string input, Action<string>? warn = null)
    {
        if (!File.Exists(input))
        {
            throw new PackException($"{input}: no such file");
        }
        ModelRoot model = GltfInput.Load(input, warn ?? (_ => { }));
        var lines = new List<string> { input };
        // Fixes the decimal point of the clip durations: 1.5 seconds prints as 1.50 even where the
        // system's culture writes 1,50.
        CultureInfo c = CultureInfo.InvariantCulture;

        lines.Add($"clips ({model.LogicalAnimations.Count}):");
        foreach (var a in model.LogicalAnimations)
        {
            lines.Add(string.Format(c, "  {0}  {1:F2} s, {2} channel(s)", Name(a.Name, "clip", a.LogicalIndex), a.Duration, a.Channels.Count));
        }
        lines.Add($"meshes ({model.LogicalMeshes.Count}):");
        foreach (var m in model.LogicalMeshes)
        {
            // Summed per primitive, so vertices shared by two primitives count twice; a primitive
            // without POSITION adds 0.
            int vertices = m.Primitives.Sum(p => p.GetVertexAccessor("POSITION")?.Count ?? 0);
            var used = m.Primitives.Select(p => p.Material == null ? "(default)" : Name(p.Material.Name, "material", p.Material.LogicalIndex)).Distinct();
            // glTF ties a skin to a node, not to a mesh, so the nodes that use this mesh have to
            // be searched.
            bool skinned = model.LogicalNodes.Any(n => n.Mesh == m && n.Skin != null);
            // The first primitive speaks for the mesh, because glTF requires the same number of
            // morph targets in all its primitives.
            int morphs = m.Primitives.Count > 0 ? m.Primitives[0].MorphTargetsCount : 0;
            lines.Add($"  {Name(m.Name, "mesh", m.LogicalIndex)}  {m.Primitives.Count} primitive(s), {vertices} vertices, materials: {string.Join(", ", used)}"
                + (skinned ? ", skinned" : "") + (morphs > 0 ? $", {morphs} morph target(s)" : ""));
        }
        lines.Add($"materials ({model.LogicalMaterials.Count}):");
        foreach (var mat in model.LogicalMaterials)
        {
            var maps = mat.Channels.Where(ch => ch.Texture != null).Select(ch => ch.Key);
            lines.Add($"  {Name(mat.Name, "material", mat.LogicalIndex)}  {mat.Alpha}{(mat.DoubleSided ? ", double-sided" : "")}, textures: {(maps.Any() ? string.Join(", ", maps) : "none")}");
        }
        lines.Add($"skins: {model.LogicalSkins.Count}, nodes: {model.LogicalNodes.Count}, lights: {model.LogicalPunctualLights.Count}, images: {model.LogicalImages.Count}");
        return lines;
    }

    /// <summary>
    /// Falls back to the kind and the zero-based index, so an unnamed third mesh is listed as
    /// mesh2.
    /// </summary>
    private static string Name(string? name, string what, int index) => string.IsNullOrEmpty(name) ? $"{what}{index}" : name;
}
