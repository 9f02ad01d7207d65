using System.Text.Json.Nodes;
using Cradle.Engine.Rendering;
using Microsoft.Extensions.Logging;
using GltfMaterial = SharpGLTF.Schema2.Material;
using Material = Cradle.Engine.Rendering.Material;

namespace Cradle.Engine.Assets;

/// <summary>
/// Materials and textures of one glTF model, made once each and owned by the archive. A material's extras
/// may name its shader ("shader"), take a material of another loaded archive instead ("material":
/// "archive:Name"), or take textures from one ("textures": { "MainTex": "archive:Name" }).
/// </summary>
internal sealed class GltfMaterials(AssetArchive archive, string owner)
{
    private static readonly ILogger s_Log = EngineLog.For("Archive");

    private readonly Dictionary<int, Material> m_Materials = [];
    private readonly Dictionary<int, Texture2D> m_Images = [];
    private Material? m_Default;

    /// <summary>Materials whose shader is found by name on the main thread, when the objects are loaded.</summary>
    public List<(Material Material, string Shader)> ShaderNames { get; } = [];

    public Material Get(GltfMaterial? source)
    {
        if (source == null)
        {
            return m_Default ??= new Material(null) { Name = "default" };
        }
        if (m_Materials.TryGetValue(source.LogicalIndex, out Material? made))
        {
            return made;
        }
        JsonObject? extras = GltfModel.Extras(source);
        Material? material = null;
        if (extras?["material"] is JsonValue refValue && refValue.TryGetValue(out string? reference))
        {
            material = Resolve(reference, (a, n) => a.FindMaterial(n), "material");
        }
        if (material == null)
        {
            material = new Material(null) { Name = source.Name ?? "" };
            var baseColor = source.FindChannel("BaseColor");
            if (baseColor is SharpGLTF.Schema2.MaterialChannel channel)
            {
                material.Color = channel.Color;
                if (channel.Texture?.PrimaryImage is SharpGLTF.Schema2.Image image)
                {
                    material.MainTex = Image(image);
                }
            }
            if (extras?["textures"] is JsonObject slots)
            {
                foreach (var kv in slots)
                {
                    if (kv.Value is JsonValue v && v.TryGetValue(out string? texRef) && Resolve(texRef, (a, n) => a.FindTexture(n), "texture") is Texture2D t)
                    {
                        material.SetTexture(kv.Key, t);
                    }
                }
            }
            if (extras?["shader"] is JsonValue sv && sv.TryGetValue(out string? shader) && shader.Length > 0)
            {
                ShaderNames.Add((material, shader));
            }
            archive.NameMaterial(material);
        }
        m_Materials[source.LogicalIndex] = material;
        return material;
    }

    /// <summary>Main thread: gives materials the shaders they name; a missing one leaves the lit shader.</summary>
    public void ResolveShaders()
    {
        foreach (var (m, name) in ShaderNames)
        {
            m.Shader = ShaderRegistry.Find(name);
            if (m.Shader == null)
            {
                s_Log.LogWarning("Archive '{Archive}': material '{Material}' names shader '{Shader}', which is not loaded", archive.Name, m.Name, name);
            }
        }
    }

    private Texture2D Image(SharpGLTF.Schema2.Image image)
    {
        if (!m_Images.TryGetValue(image.LogicalIndex, out Texture2D? t))
        {
            string name = string.IsNullOrEmpty(image.Name) ? $"{owner}#image{image.LogicalIndex}" : image.Name;
            t = archive.Own(TextureReader.Read(image.Content.Content.ToArray(), name));
            archive.NameTexture(t);
            m_Images[image.LogicalIndex] = t;
        }
        return t;
    }

    // "archive:Name": an object of an archive loaded before this one (a dependency).
    private T? Resolve<T>(string reference, Func<AssetArchive, string, T?> find, string what) where T : class
    {
        int colon = reference.LastIndexOf(':');
        if (colon > 0 && ArchiveRegistry.Find(reference[..colon]) is AssetArchive other && find(other, reference[(colon + 1)..]) is T found)
        {
            return found;
        }
        archive.Warn($"{what} '{reference}' is not in a loaded archive");
        return null;
    }
}
