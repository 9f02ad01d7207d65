/*
 * Generates the demo's source files in one directory and returns the list that ties each file to
 * its archive. Write goes through two local functions, Model for glTF documents and Bytes for
 * finished byte arrays; both save the file first and then append its entry. A JSON manifest of the
 * dependencies between archives comes last and is flagged as the manifest. Files of the same name
 * are overwritten.
 */
using System.Text.Json;
using Cradle.DemoData.Gltf;
using Cradle.DemoData.Images;
using Cradle.DemoData.Models;
using Cradle.DemoData.Sounds;

namespace Cradle.DemoData;

/// <summary>Writes every source file of the demo and says which archive each one becomes.</summary>
public static class DemoAssets
{
    /// <summary>The archive the barrel, lamp, coin and hero skin take their palette from (a name of kind Depend).</summary>
    public const string Shared = Palette.Archive;

    private static readonly JsonSerializerOptions s_Indented = new() { WriteIndented = true };

    public static IReadOnlyList<SourceAsset> Write(string dir)
    {
        Directory.CreateDirectory(dir);
        var list = new List<SourceAsset>();

        void Model(string archive, string file, GltfWriter gltf)
        {
            string path = Path.Combine(dir, file);
            gltf.Save(path);
            list.Add(new SourceAsset(archive, [path]));
        }

        // A null kind is passed on as it is, so the choice of kind is left to whoever reads the
        // SourceAsset.
        void Bytes(string archive, string file, byte[] bytes, string? kind = null)
        {
            string path = Path.Combine(dir, file);
            File.WriteAllBytes(path, bytes);
            list.Add(new SourceAsset(archive, [path], kind));
        }

        Model("prefab_ground", "ground.gltf", Props.Ground());
        Model("prefab_crate", "crate.gltf", Props.Crate());
        Model("prefab_barrel", "barrel.gltf", Props.Barrel());
        Model("prefab_lamp", "lamp.gltf", Props.Lamp());
        Model("prefab_coin", "coin.gltf", Props.Coin());
        Model("hero_skeleton", "hero_skeleton.gltf", Hero.Skeleton());
        Model("hero_skin", "hero_skin.gltf", Hero.Skin());
        Model("hero_idle_anim", "hero_idle.gltf", Hero.Idle());
        Model("hero_walk_anim", "hero_walk.gltf", Hero.Walk());
        Bytes("lightmap_tex", "lightmap.png", Textures.Lightmap());
        Bytes(Shared, Palette.ObjectName + ".png", Palette.Png());
        Bytes(ShaderPackage.Archive, ShaderPackage.GlowShader + ".glsl", ShaderPackage.Glow());
        Bytes("click_audio", "click.wav", Wav.Encode(Synth.Click()));
        Bytes("coin_audio", "coin.wav", Wav.Encode(Synth.Coin()));
        Bytes("bell_audio", "bell.wav", Wav.Encode(Synth.Bell()));
        Bytes("music_audio", "music.wav", Wav.Encode(Synth.Music()));

        // Keys and values are archive names and must match those passed to Model and Bytes above,
        // so a rename has to be made in both places. Ordinal sorting keeps the manifest's key
        // order independent of culture and of the order of these entries.
        var depends = new SortedDictionary<string, string[]>(StringComparer.Ordinal)
        {
            ["prefab_barrel"] = [Shared],
            ["prefab_lamp"] = [Shared],
            ["prefab_coin"] = [Shared],
            ["hero_skin"] = [Shared],
        };
        string manifest = Path.Combine(dir, "depends.json");
        File.WriteAllText(manifest, JsonSerializer.Serialize(depends, s_Indented));
        list.Add(new SourceAsset("game", [manifest], IsManifest: true));
        return list;
    }
}
