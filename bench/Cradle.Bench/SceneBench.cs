/*
 * Builds one fixed scene, then times a frame of it against a plain GL loop over the same mesh and
 * node pairs, for the four combinations of material sidedness and light shadows. Run creates the
 * GL context and renderer, has BuildScene fill the static scene graph, and changes only the shared
 * material and the light between measurements. Measure alternates the two kinds of frame, so a
 * slow spell on the machine tends to touch both, and returns medians. The screen size,
 * Graphics.Renderer and SceneGraph are process-wide state: they are set before measuring, and the
 * last two are cleared or replaced at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Cradle.Engine;
using Cradle.Engine.Animation;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Silk.NET.OpenGL;

namespace Cradle.Bench;

/// <summary>
/// One scene frame's CPU time (animation advance and the scene camera's render, shadows on) with 2,000 mesh
/// instances and 100 animated skinned characters, against a plain GL loop drawing the same meshes with one
/// draw call each, in the same run and context at a small resolution. Reported with double-sided materials
/// (as made in code) and again single-sided (as glTF materials are by default).
/// </summary>
public sealed unsafe class SceneBench : IBench
{
    private const int Width = 320, Height = 180;
    /// <summary>
    /// One bone count sizes the character mesh, the clip and each bone chain, so a change here
    /// reaches all three together.
    /// </summary>
    private const int Instances = 2000, Characters = 100, Bones = 8;

    public string Name => "scene";

    public string Description => "scene frame (2000 meshes, 100 skinned characters) vs plain GL draws (ratio)";

    public int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 200; Measure needs at least
        // one frame because it divides by the count and indexes the middle sample.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 200;
        using var context = new SceneBenchContext(Width, Height);
        GL gl = context.Gl;
        Screen.SetSizeForTests(Width, Height);
        var renderer = new GlRenderer(gl);
        Graphics.Renderer = renderer;

        Mesh cube = SceneBenchMeshes.Cube();
        Mesh body = SceneBenchMeshes.Character(Bones);
        Camera camera = BuildScene(cube, body, out List<(Mesh Mesh, Node Node)> draws, out Material material);
        var baseline = new SceneBenchBaseline(gl, draws);

        // Found by the name BuildScene gives the node; First throws if the two names drift apart.
        Light light = SceneGraph.Roots.First(n => n.Name == "light").GetComponent<Light>()!;
        // Double-sided first, as materials made in code are (the figure the goals were set on); then
        // single-sided, as glTF materials are by default, whose back faces need not be drawn.
        foreach (bool doubleSided in new[] { true, false })
        {
            // Props and characters share this one material, so a single assignment switches them
            // all.
            material.DoubleSided = doubleSided;
            foreach (bool shadows in new[] { true, false })
            {
                light.SoftShadows = shadows;
                var (scene, plain, allocated) = Measure(renderer, camera, baseline, gl, frames);
                Results.Report(Name, $"{Instances} meshes + {Characters} skinned x{Bones} bones at {Width}x{Height}, shadows {(shadows ? "on" : "off")}" +
                    $"{(doubleSided ? "" : ", single-sided materials")}: " +
                    $"scene {scene:F3} ms, plain GL {plain:F3} ms (medians), ratio {scene / plain:F2}, {allocated} B allocated/frame");
            }
        }
        // The context is disposed only when Run returns, so the baseline is released while it
        // still exists.
        baseline.Dispose();
        SceneGraph.Clear();
        Graphics.Renderer = new NullRenderer();
        return 0;
    }

    private static (double Scene, double Plain, long Allocated) Measure(GlRenderer renderer, Camera camera, SceneBenchBaseline baseline, GL gl, int frames)
    {
        // Warm up both (uploads, program builds, JIT).
        for (int i = 0; i < 20; i++)
        {
            SceneFrame(renderer, camera, gl);
            baseline.Frame(camera);
            gl.Finish();
        }
        var scene = new double[frames];
        var plain = new double[frames];
        long allocated = 0;
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            // Counts this thread's allocations only, and only around the scene frame; the
            // baseline's are left out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            SceneFrame(renderer, camera, gl);
            scene[i] = clock.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Finish comes after the clock is read, so waiting for GL is not counted, and queued
            // work is drained before the other frame is timed.
            gl.Finish();
            clock.Restart();
            baseline.Frame(camera);
            plain[i] = clock.Elapsed.TotalMilliseconds;
            gl.Finish();
        }
        // Medians: the machine may be busy with other work now and then.
        Array.Sort(scene);
        Array.Sort(plain);
        // With 200 frames this takes index 100, the upper of the two middle values. The byte
        // figure is a mean cut to a whole number, so 199 bytes over 200 frames reports 0.
        return (scene[frames / 2], plain[frames / 2], allocated / frames);
    }

    private static void SceneFrame(GlRenderer renderer, Camera camera, GL gl)
    {
        // A fixed step, not elapsed time, keeps the animation's progress independent of machine
        // speed.
        AnimationSystem.Instance.Advance(1f / 60);
        renderer.BeginFrame(Width, Height);
        renderer.RenderCamera(camera);
        renderer.EndFrame();
    }

    private static Camera BuildScene(Mesh cube, Mesh body, out List<(Mesh, Node)> draws, out Material material)
    {
        SceneGraph.Clear();
        draws = [];
        material = new Material(null) { Color = new Vector4(0.8f, 0.8f, 0.8f, 1) };
        var camNode = new Node("camera") { LocalPosition = new Vector3(0, 12, -40) };
        camNode.SetLocalEulerAngles(new Vector3(15, 0, 0));
        Camera camera = camNode.AddComponent(new Camera { FarClip = 300 });
        var light = new Node("light");
        light.SetLocalEulerAngles(new Vector3(50, 30, 0));
        light.AddComponent(new Light { SoftShadows = true });

        // The fixed seed repeats the layout on each run; reordering the draws below would change
        // it. Upper bounds are exclusive: x is -50 to 49, z -10 to 89, scale from 0.5 to below
        // 1.5.
        var random = new Random(7);
        var root = new Node("props");
        for (int i = 0; i < Instances; i++)
        {
            var n = new Node("prop", root)
            {
                LocalPosition = new Vector3(random.Next(-50, 50), 0, random.Next(-10, 90)),
                LocalScale = new Vector3(0.5f + (float)random.NextDouble()),
            };
            n.AddComponent(new MeshRenderer { SharedMesh = cube, SharedMaterial = material, CastShadows = true, ReceiveShadows = true });
            draws.Add((cube, n));
        }
        AnimationClip clip = SceneBenchMeshes.Wave(Bones);
        for (int c = 0; c < Characters; c++)
        {
            // Ten characters to a row, 4 units apart: character 37 stands at x = 7 * 4 - 18 = 10,
            // z = 3 * 4 = 12.
            var character = new Node("character") { LocalPosition = new Vector3((c % 10) * 4 - 18, 0, (c / 10) * 4) };
            var bones = new Node?[Bones];
            Node parent = character;
            for (int b = 0; b < Bones; b++)
            {
                // Each bone becomes the parent of the next, 0.5 above it, so the eighth sits 3.5
                // above the first.
                parent = new Node("b" + b, parent) { LocalPosition = new Vector3(0, b == 0 ? 0 : 0.5f, 0) };
                bones[b] = parent;
            }
            var skin = new Node("skin", character);
            skin.AddComponent(new SkinnedMeshRenderer { SharedMesh = body, SharedMaterial = material, Bones = bones, CastShadows = true, ReceiveShadows = true, UpdateWhenOffscreen = true });
            var anim = character.AddComponent<AnimationComponent>();
            anim.AddClip(clip, "wave");
            anim.Play("wave");
            // Staggers the start times, character 10 at 0.7, so the characters do not all begin at
            // the same point of the shared clip.
            anim["wave"]!.Time = c * 0.07f;
            draws.Add((body, skin));
        }
        return camera;
    }
}
