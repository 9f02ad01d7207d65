/*
 * Packs small archives in memory or in temporary files, opens them and checks the engine objects
 * that come out. FromBytes opens at once, while OpenAsync returns a request whose Wait gives the
 * archive, or null if it could not be read; LoadAllAssets then returns one object per packed
 * entry. The archive owns what it loaded, and Unload destroys it and clears the registry entries.
 * Archives refer to each other by name, so one that supplies a shader or material has to be loaded
 * before the one that uses it.
 */
using System.Numerics;
using System.Text;
using Cradle.Engine.Animation;
using Cradle.Engine.Archives;
using Cradle.Engine.Audio;
using Cradle.Engine.Gltf;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Engine.Templates;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Assets;

public class ArchiveReaderTests : HostTest
{
    /// <summary>
    /// Turns a null archive into an exception, so that a test stops at the failed open and not at a
    /// later null. The archives opened here share the name "fixture"; a test that looks one up by
    /// name has to open it itself.
    /// </summary>
    private static AssetArchive Open(params (AssetKind, string, string, byte[])[] objects) =>
        AssetArchive.FromBytes(Fixtures.Archive(objects), "fixture") ?? throw new Xunit.Sdk.XunitException("archive failed");

    /// <summary>
    /// The expected names and numbers are those of the model from Fixtures.Gltf, so a change to
    /// that model has to be followed here.
    /// </summary>
    [Fact]
    public void Node_template_keeps_tree_transforms_renderers_lights_and_extras()
    {
        AssetArchive archive = Open((AssetKind.NodeTemplate, "hero", ".gltf", Fixtures.Gltf()));
        var root = Assert.IsType<Node>(Assert.Single(archive.LoadAllAssets()));

        Assert.Equal("Root", root.Name);
        Assert.Equal(["Body", "Hips", "Lamp"], root.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(1, 2, -3), root.Children[2].LocalPosition);
        Assert.Equal(3, root.Layer);
        Node hips = root.Children[1];
        Assert.Equal(new Quaternion(0, -0.6f, 0, 0.8f), hips.LocalRotation);
        Assert.Equal("Spine", Assert.Single(hips.Children).Name);
        // Templates never sit in the drawn scene.
        Assert.False(root.ActiveInHierarchy);

        Node body = root.Children[0];
        // The renderer is asked for by its base type, and IsType then demands the exact class, so
        // a plain MeshRenderer on a skinned node would fail.
        var skinned = Assert.IsType<SkinnedMeshRenderer>(body.GetComponent<MeshRenderer>());
        Assert.False(skinned.CastShadows);
        // Bones have to be the very nodes of this tree, not equal copies; otherwise animating the
        // hips would not move the mesh.
        Assert.Same(hips, skinned.Bones[0]);
        Assert.Same(hips.Children[0], skinned.Bones[1]);
        Mesh mesh = skinned.SharedMesh!;
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(new Vector3(0, 1, -2), mesh.Positions[2]);
        Assert.Equal([0u, 2u, 1u], mesh.Indices);
        Assert.Equal(new Vector2(0.5f, 0.75f), mesh.UV2![0]);
        Assert.Equal(new Vector2(0, 1), mesh.UV![0]);
        Assert.Equal(new Vector3(0, -1, 3), mesh.BindPoses![1].Translation);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0, 0), mesh.BoneWeights![1]);
        Material material = skinned.SharedMaterial!;
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 1), material.Color);
        Texture2D tex = material.MainTex!;
        Assert.Equal((2, 2), (tex.Width, tex.Height));
        // Rows bottom-up: the PNG's bottom-left pixel (blue) comes first.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, tex.Pixels[..4]);

        var collider = Assert.IsType<BoxColliderSettings>(body.GetComponent<BoxColliderSettings>());
        Assert.Equal(new Vector3(1, 2, 3), collider.Size);
        Assert.Equal("hero", (string?)body.GetComponent<NodeProperties>()!.Values["tag"]);

        Light light = root.Children[2].GetComponent<Light>()!;
        Assert.Equal(LightType.Spot, light.Type);
        Assert.Equal(5u, light.CullingMask);
        Assert.Equal(2f, light.Intensity);
        Assert.Equal(5f, light.Range);
        // The file gives half the cone in radians and the engine holds the whole cone in degrees:
        // 0.5 · 2 · 180 / π ≈ 57.3.
        Assert.Equal(0.5f * 2 * 180 / MathF.PI, light.SpotAngle, 3);
        Assert.Equal(20f, hips.Children[0].GetComponent<ParticleSettings>()!.RateOverTime);

        // No node declares an animation component, so the root plays the file's clips.
        AnimationSettings anim = root.GetComponent<AnimationSettings>()!;
        Assert.Equal("Walk", Assert.Single(anim.Clips).Name);
    }

    [Fact]
    public void Clip_has_paths_below_the_root_interpolations_and_loop_by_default()
    {
        AssetArchive archive = Open((AssetKind.AnimationClip, "walk", ".gltf", Fixtures.Gltf()));
        var clip = Assert.IsType<AnimationClip>(Assert.Single(archive.LoadAllAssets()));

        Assert.Equal(2f, clip.Length);
        Assert.Equal(WrapMode.Loop, clip.WrapMode);
        AnimationCurve t = clip.Curves.Single(c => c.Property == AnimatedProperty.Position);
        // The root's own name is not part of the path, because AnimationComponent resolves paths
        // from the node it sits on.
        Assert.Equal("Hips", t.Path);
        Assert.Equal(Interpolation.Linear, t.Interpolation);
        Assert.Equal([0f, 2f], t.Times);
        // Two keys of three floats in one flat array; the rotation below has two keys of four.
        Assert.Equal([0f, 0, 0, 1, 2, -3], t.Values);
        AnimationCurve r = clip.Curves.Single(c => c.Property == AnimatedProperty.Rotation);
        Assert.Equal("Hips/Spine", r.Path);
        Assert.Equal(Interpolation.Step, r.Interpolation);
        Assert.Equal([0f, 0, 0, 1, -0.6f, 0, 0.8f, 0], r.Values);
        AnimationCurve s = clip.Curves.Single(c => c.Property == AnimatedProperty.Scale);
        Assert.Equal(Interpolation.CubicSpline, s.Interpolation);
        // Two keys, each with in-tangent, value and out-tangent of three floats: 2 · 3 · 3 = 18.
        Assert.Equal(18, s.Values.Length);
    }

    [Fact]
    public void Skin_record_names_bones_in_mesh_order()
    {
        AssetArchive archive = Open((AssetKind.SkinMesh, "body", ".gltf", Fixtures.Gltf()));
        var skin = Assert.IsType<SkinMesh>(Assert.Single(archive.LoadAllAssets()));

        // The order matters because vertices refer to bones by index: name i, bind pose i and bone
        // index i must mean the same bone.
        Assert.Equal(["Hips", "Spine"], skin.m_strBoneName);
        Assert.Equal(2, skin.m_Mesh.BindPoses!.Length);
        Assert.Equal("SkinMat", skin.m_Material.Name);
    }

    [Fact]
    public void Texture_audio_manifest_and_shader_decode_in_index_order()
    {
        byte[] wav = Fixtures.Wav(22050, 2, [16384, -16384, 0, 32767]);
        byte[] manifest = Encoding.UTF8.GetBytes("""{"prefab/hero": ["common/a", "common/b"], "common/b": ["common/c"]}""");
        AssetArchive archive = Open(
            (AssetKind.Texture, "grey", ".png", Fixtures.Png(1, 1, [9, 9, 9, 255])),
            (AssetKind.Audio, "beep", ".wav", wav),
            (AssetKind.DependencyManifest, "manifest", ".json", manifest),
            (AssetKind.Shader, "Test/Unlit", ".glsl", Encoding.UTF8.GetBytes(Fixtures.ShaderSource)));
        object[] all = archive.LoadAllAssets();

        Assert.Equal(4, all.Length);
        Assert.IsType<Texture2D>(all[0]);
        var clip = Assert.IsType<AudioClip>(all[1]);
        // Four samples over two channels make two frames.
        Assert.Equal((22050, 2, 2), (clip.SampleRate, clip.Channels, clip.Frames));
        // Samples are divided by 32768, so 16384 becomes 0.5 and the largest value, 32767, stays
        // just below 1.
        Assert.Equal([0.5f, -0.5f, 0f, 32767 / 32768f], clip.Samples);
        var deps = Assert.IsType<DependencyManifest>(all[2]);
        // Dependencies are followed through and listed before whatever needs them: common/b needs
        // common/c, so c comes ahead of b. The asked-for name itself is not in the list, and an
        // unknown name gives an empty one.
        Assert.Equal(["common/a", "common/c", "common/b"], deps.GetAllDependencies("prefab/hero"));
        Assert.Empty(deps.GetAllDependencies("unknown"));
        var shader = Assert.IsType<Shader>(all[3]);
        Assert.Contains("#define VERTEX", shader.VertexSource);
        // GLSL wants the #version line ahead of everything else, so the stage's define has to go
        // in after it and not at the very top.
        Assert.StartsWith("#version 330 core\n#define FRAGMENT", shader.FragmentSource);
        // Loading is what registers the shader, under the name of its entry.
        Assert.Same(shader, ShaderRegistry.Find("Test/Unlit"));
        archive.Unload();
    }

    [Fact]
    public void Unload_frees_everything_and_shaders_leave_the_registry()
    {
        AssetArchive shaders = Open((AssetKind.Shader, "Test/Unlit", ".glsl", Encoding.UTF8.GetBytes(Fixtures.ShaderSource)));
        var shader = (Shader)shaders.LoadAllAssets()[0];
        // The model's material names the shader, found when its objects load.
        AssetArchive model = Open((AssetKind.NodeTemplate, "hero", ".gltf", Fixtures.Gltf()));
        var root = (Node)model.LoadAllAssets()[0];
        MeshRenderer renderer = root.Children[0].GetComponent<MeshRenderer>()!;
        Assert.Same(shader, renderer.SharedMaterial!.Shader);

        model.Unload();
        Assert.True(root.IsDestroyed);
        // The mesh and the texture have no entry of their own in this archive; they were made
        // while reading the model and must still go with it.
        Assert.True(renderer.SharedMesh!.IsDestroyed);
        Assert.True(renderer.SharedMaterial.MainTex!.IsDestroyed);
        // An unloaded archive answers with an empty list instead of throwing or decoding its
        // objects again.
        Assert.Empty(model.LoadAllAssets());

        shaders.Unload();
        Assert.True(shader.IsDestroyed);
        Assert.Null(ShaderRegistry.Find("Test/Unlit"));
    }

    [Fact]
    public void Model_takes_textures_and_materials_of_a_loaded_archive_by_name()
    {
        // Opened directly and not through Open, because the model below refers to this archive by
        // the name "common/base".
        AssetArchive common = AssetArchive.FromBytes(Fixtures.Archive(
            (AssetKind.NodeTemplate, "shared", ".gltf", Fixtures.Gltf()),
            (AssetKind.Texture, "stone", ".png", Fixtures.Png(1, 1, [1, 2, 3, 255]))), "common/base")!;
        common.LoadAllAssets();
        // The reference has the form archive:material. Replace leaves the text as it is when
        // nothing matches, so a change in how the fixture writes its shader entry shows up only as
        // a failure of the Same check below.
        string gltf = Encoding.UTF8.GetString(Fixtures.Gltf()).Replace("\"shader\":\"Test/Unlit\"", "\"material\":\"common/base:SkinMat\"");
        AssetArchive model = Open((AssetKind.NodeTemplate, "hero", ".gltf", Encoding.UTF8.GetBytes(gltf)));
        var root = (Node)model.LoadAllAssets()[0];

        // SkinMat comes from inside the shared model, so materials embedded in a model can be
        // found by name too. It must be the same object, not a second copy read from the hero's
        // own file.
        Assert.Same(common.FindMaterial("SkinMat"), root.Children[0].GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.NotNull(common.FindTexture("stone"));
    }

    [Fact]
    public void Background_open_decodes_off_the_main_thread()
    {
        // The process id keeps test runs that share the temporary directory apart.
        string path = Path.Combine(Path.GetTempPath(), $"cradle-bg-{Environment.ProcessId}");
        File.WriteAllBytes(path, Fixtures.Archive((AssetKind.NodeTemplate, "hero", ".gltf", Fixtures.Gltf())));
        try
        {
            ArchiveRequest request = AssetArchive.OpenAsync(path, "prefab/hero");
            AssetArchive archive = request.Wait()!;
            Assert.True(request.IsDone);
            // The registry goes by the name passed to OpenAsync, not by the file's path, and Wait
            // must not return before the archive is listed there.
            Assert.Same(archive, ArchiveRegistry.Find("prefab/hero"));
            Assert.IsType<Node>(archive.LoadAllAssets()[0]);
            archive.Unload();
            Assert.Null(ArchiveRegistry.Find("prefab/hero"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Many_background_opens_at_once_each_finish_and_bad_ones_are_told()
    {
        // More opens than decoding threads, every third one with a texture that is no image.
        string dir = Path.Combine(Path.GetTempPath(), $"cradle-bgmany-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        try
        {
            var requests = new List<(ArchiveRequest Request, string Name, bool Bad)>();
            for (int i = 0; i < 24; i++)
            {
                // Marks 2, 5, 8 and so on up to 23: 8 of the 24 archives are bad and 16 are good.
                bool bad = i % 3 == 2;
                string path = Path.Combine(dir, $"a{i}");
                File.WriteAllBytes(path, bad
                    ? Fixtures.Archive((AssetKind.Texture, "t", ".png", [1, 2, 3, 4, 5, 6, 7, 8, 9]))
                    : Fixtures.Archive((AssetKind.NodeTemplate, "hero", ".gltf", Fixtures.Gltf())));
                requests.Add((AssetArchive.OpenAsync(path, $"many/a{i}"), $"many/a{i}", bad));
            }
            // Capturing starts when the opens are already under way, so the checks below count on
            // failures being logged from here on, as the requests are waited for.
            using var log = new LogCapture();
            foreach (var (request, _, bad) in requests)
            {
                // A bad archive gives null and does not throw, so one failure does not keep the
                // loop from reaching the remaining requests.
                AssetArchive? archive = request.Wait();
                Assert.Equal(bad, archive == null);
                if (archive != null)
                {
                    Assert.IsType<Node>(archive.LoadAllAssets()[0]);
                    archive.Unload();
                }
            }
            // Each failure told once, with its reason, and nothing else.
            Assert.All(log.Errors, e => Assert.Contains("neither PNG nor JPG", e));
            foreach (var (_, name, bad) in requests)
            {
                // The quotes are part of the search: without them many/a2 would also match the
                // errors of many/a20 and many/a23.
                Assert.Equal(bad ? 1 : 0, log.Errors.Count(e => e.Contains($"'{name}'", StringComparison.Ordinal)));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
