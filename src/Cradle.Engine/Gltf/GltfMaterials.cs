/*
 * Builds engine materials and textures from a glTF model's material entries. Get is the entry
 * point: it returns a cached material, borrows one from another archive, or builds one through
 * ReadSurface, which passes each channel to Slot and from there to Image and Sampler. Material,
 * image and default caches are shared by these calls, so meshes using the same glTF material get
 * the same object. Shader names are only collected while materials are built; ResolveShaders looks
 * them up afterwards and so has to run once the Get calls are done.
 */
using System.Text.Json.Nodes;
using Cradle.Engine.Archives;
using Cradle.Engine.Assets;
using Cradle.Engine.Logging;
using Cradle.Engine.Rendering;
using Cradle.Engine.Templates;
using Cradle.Engine.UserInput;
using Microsoft.Extensions.Logging;
using SharpGLTF.Schema2;
using AlphaMode = Cradle.Engine.Rendering.AlphaMode;
using GltfMaterial = SharpGLTF.Schema2.Material;
using TextureSampler = Cradle.Engine.Rendering.TextureSampler;
using TextureTransform = Cradle.Engine.Rendering.TextureTransform;
using Material = Cradle.Engine.Rendering.Material;

namespace Cradle.Engine.Gltf;

/// <summary>
/// Materials and textures of one glTF model, made once each and owned by the archive. A material's extras
/// may name its shader ("shader"), take a material of another loaded archive instead ("material":
/// "archive:Name"), or take textures from one ("textures": { "MainTex": "archive:Name" }).
/// </summary>
internal sealed class GltfMaterials(AssetArchive archive, string owner)
{
    private static readonly ILogger s_Log = EngineLog.For("Archive");

    /// <summary>
    /// Keyed by the glTF material's logical index. Borrowed materials are stored too, so a
    /// reference is resolved, and a bad one warned about, once per material.
    /// </summary>
    private readonly Dictionary<int, Material> m_Materials = [];
    /// <summary>
    /// The sampler is part of the key because it is set on the texture object itself, which
    /// therefore cannot serve two samplers.
    /// </summary>
    private readonly Dictionary<(int Image, TextureSampler Sampler), Texture2D> m_Images = [];
    /// <summary>
    /// Logical indices of images already passed to NameTexture; a second texture of the same image
    /// with another sampler is not named again.
    /// </summary>
    private readonly HashSet<int> m_Named = [];
    /// <summary>
    /// Made on the first request for a null source, and kept out of both NameMaterial and
    /// ShaderNames.
    /// </summary>
    private Material? m_Default;

    /// <summary>Materials whose shader is found by name on the main thread, when the objects are loaded.</summary>
    public List<(Material Material, string Shader)> ShaderNames { get; } = [];

    public Material Get(GltfMaterial? source)
    {
        if (source == null)
        {
            // glTF's default material: white, metallic 1, roughness 1, single-sided.
            return m_Default ??= new Material(null) { Name = "default", MetallicRoughness = true, DoubleSided = false };
        }
        if (m_Materials.TryGetValue(source.LogicalIndex, out Material? made))
        {
            return made;
        }
        JsonObject? extras = GltfModel.Extras(source);
        Material? material = null;
        // A value that is not a string is ignored. When the reference resolves, the other
        // archive's material is used as it stands, and the "textures" and "shader" extras are not
        // read.
        if (extras?["material"] is JsonValue refValue && refValue.TryGetValue(out string? reference))
        {
            material = Resolve(reference, (a, n) => a.FindMaterial(n), "material");
        }
        // Reached without a reference, and also when Resolve has warned and returned null, so a
        // missing dependency falls back to the surface described in the glTF itself.
        if (material == null)
        {
            material = new Material(null) { Name = source.Name ?? "" };
            ReadSurface(source, material);
            // Has to follow ReadSurface, so that a texture named in the extras is set after the
            // glTF's own for the same slot.
            if (extras?["textures"] is JsonObject slots)
            {
                foreach (var kv in slots)
                {
                    // An entry that is not a string or does not resolve is passed over, leaving
                    // whatever ReadSurface put in that slot.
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
            // Reached only for materials built here; a borrowed one belongs to the other archive
            // and is not registered under this one.
            archive.NameMaterial(material);
        }
        m_Materials[source.LogicalIndex] = material;
        return material;
    }

    /// <summary>Main thread: gives materials the shaders they name; a missing one leaves the lit shader.</summary>
    public void ResolveShaders()
    {
        // The list is not emptied, so a second call looks each name up again.
        foreach (var (m, name) in ShaderNames)
        {
            m.Shader = ShaderRegistry.Find(name);
            if (m.Shader == null)
            {
                s_Log.LogWarning("Archive '{Archive}': material '{Material}' names shader '{Shader}', which is not loaded", archive.Name, m.Name, name);
            }
        }
    }

    // The core material: base colour, metallic-roughness, normal, occlusion and emission, each factor with
    // its texture, uv set and KHR_texture_transform; alpha mode and sides.
    private void ReadSurface(GltfMaterial source, Material material)
    {
        material.MetallicRoughness = true;
        material.Unlit = source.Unlit;
        material.DoubleSided = source.DoubleSided;
        material.AlphaMode = source.Alpha switch
        {
            SharpGLTF.Schema2.AlphaMode.MASK => AlphaMode.Mask,
            SharpGLTF.Schema2.AlphaMode.BLEND => AlphaMode.Blend,
            _ => AlphaMode.Opaque,
        };
        material.AlphaCutoff = source.AlphaCutoff;
        // FindChannel gives null for a channel the material lacks; the matching properties then
        // keep the values a new Material starts with. The same holds for the channels below.
        if (source.FindChannel("BaseColor") is MaterialChannel baseColor)
        {
            material.Color = baseColor.Color;
            Slot(material, Material.MainTexture, baseColor);
        }
        if (source.FindChannel("MetallicRoughness") is MaterialChannel mr)
        {
            material.Metallic = mr.GetFactor("MetallicFactor");
            material.Roughness = mr.GetFactor("RoughnessFactor");
            Slot(material, Material.MetallicRoughnessTexture, mr);
        }
        if (source.FindChannel("Normal") is MaterialChannel normal)
        {
            material.NormalScale = normal.GetFactor("NormalScale");
            Slot(material, Material.NormalTexture, normal);
        }
        if (source.FindChannel("Occlusion") is MaterialChannel occlusion)
        {
            material.OcclusionStrength = occlusion.GetFactor("OcclusionStrength");
            Slot(material, Material.OcclusionTexture, occlusion);
        }
        if (source.FindChannel("Emissive") is MaterialChannel emissive)
        {
            // KHR_materials_emissive_strength: the factor reads 1 without the extension.
            var c = emissive.Color;
            // Only the colour's first three components are used. A factor of (1, 0.5, 0) with
            // strength 4 gives (4, 2, 0), so emission may exceed 1.
            material.Emission = new System.Numerics.Vector3(c.X, c.Y, c.Z) * emissive.GetFactor("EmissiveStrength");
            Slot(material, Material.EmissionTexture, emissive);
        }
    }

    private void Slot(Material material, string slot, MaterialChannel channel)
    {
        // A channel without a texture or image sets neither texture nor transform; its factors
        // have already been stored by ReadSurface.
        if (channel.Texture?.PrimaryImage is not SharpGLTF.Schema2.Image image)
        {
            return;
        }
        material.SetTexture(slot, Image(image, channel.Texture.Sampler));
        int set = channel.TextureCoordinate;
        if (channel.TextureTransform is SharpGLTF.Schema2.TextureTransform t)
        {
            // The transform's own uv set wins over the channel's. The clamp keeps to the two sets
            // GltfMeshReader fills, so a set of 3 reads set 1.
            material.SetTextureTransform(slot, new TextureTransform(t.Offset, t.Rotation, t.Scale, Math.Clamp(t.TextureCoordinateOverride ?? set, 0, 1)));
        }
        else if (set != 0)
        {
            // Needed only to carry a uv set other than 0; a plain texture on set 0 gets no
            // transform entry.
            material.SetTextureTransform(slot, TextureTransform.Identity with { UVSet = Math.Clamp(set, 0, 1) });
        }
    }

    private Texture2D Image(SharpGLTF.Schema2.Image image, SharpGLTF.Schema2.TextureSampler? sampler)
    {
        TextureSampler s = Sampler(sampler);
        // One texture per image and sampler: the same pixels may be read both clamped and repeating.
        var key = (image.LogicalIndex, s);
        if (!m_Images.TryGetValue(key, out Texture2D? t))
        {
            // Unnamed images get a name from the owner and index: owner "car" and image 2 give
            // "car#image2".
            string name = string.IsNullOrEmpty(image.Name) ? $"{owner}#image{image.LogicalIndex}" : image.Name;
            t = archive.Own(TextureReader.Read(image.Content.Content.ToArray(), name, greyAsColour: true));
            t.Sampler = s;
            // Textures of one image under different samplers share a name, so only the first is
            // registered.
            if (!m_Named.Contains(image.LogicalIndex))
            {
                archive.NameTexture(t);
                m_Named.Add(image.LogicalIndex);
            }
            // Stored last, so an image that fails to decode leaves no entry behind.
            m_Images[key] = t;
        }
        return t;
    }

    /// <summary>glTF's sampler; without one, or for unset filters, repeat with trilinear mipmaps.</summary>
    internal static TextureSampler Sampler(SharpGLTF.Schema2.TextureSampler? s)
    {
        if (s == null)
        {
            return TextureSampler.Repeat;
        }
        // Any other wrap value counts as repeat.
        static TextureWrap Wrap(TextureWrapMode m) => m switch
        {
            TextureWrapMode.CLAMP_TO_EDGE => TextureWrap.Clamp,
            TextureWrapMode.MIRRORED_REPEAT => TextureWrap.MirroredRepeat,
            _ => TextureWrap.Repeat,
        };
        (TextureFilter min, bool mips, TextureFilter mip) = s.MinFilter switch
        {
            TextureMipMapFilter.NEAREST => (TextureFilter.Nearest, false, TextureFilter.Nearest),
            TextureMipMapFilter.LINEAR => (TextureFilter.Linear, false, TextureFilter.Linear),
            TextureMipMapFilter.NEAREST_MIPMAP_NEAREST => (TextureFilter.Nearest, true, TextureFilter.Nearest),
            TextureMipMapFilter.LINEAR_MIPMAP_NEAREST => (TextureFilter.Linear, true, TextureFilter.Nearest),
            TextureMipMapFilter.NEAREST_MIPMAP_LINEAR => (TextureFilter.Nearest, true, TextureFilter.Linear),
            _ => (TextureFilter.Linear, true, TextureFilter.Linear),
        };
        // Anything but NEAREST, an unset filter included, magnifies linearly.
        TextureFilter mag = s.MagFilter == TextureInterpolationFilter.NEAREST ? TextureFilter.Nearest : TextureFilter.Linear;
        // The minifying filter was split in three above: LINEAR_MIPMAP_NEAREST gives linear within
        // a level, mipmaps on, and nearest between levels. Plain NEAREST and LINEAR turn mipmaps
        // off.
        return new TextureSampler(Wrap(s.WrapS), Wrap(s.WrapT), mag, min, mips, mip);
    }

    // "archive:Name": an object of an archive loaded before this one (a dependency).
    private T? Resolve<T>(string reference, Func<AssetArchive, string, T?> find, string what) where T : class
    {
        // Splits at the last colon, so an archive name may itself contain one: "a:b:Wood" is
        // "Wood" in archive "a:b".
        int colon = reference.LastIndexOf(':');
        // Requiring a colon above 0 rejects both a reference without one (-1) and an empty archive
        // name (0).
        if (colon > 0 && ArchiveRegistry.Find(reference[..colon]) is AssetArchive other && find(other, reference[(colon + 1)..]) is T found)
        {
            return found;
        }
        // A malformed reference, an unknown archive and a missing object all end here. It warns
        // instead of throwing, and the callers carry on without the object.
        archive.Warn($"{what} '{reference}' is not in a loaded archive");
        return null;
    }
}
