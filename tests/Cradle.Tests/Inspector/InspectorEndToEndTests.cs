/*
 * Runs the demo with scripted input and checks the inspector from outside in two ways. One test
 * parses the JSON dump written by the run and follows the crate and the bell from panel to panel,
 * so the panels must agree with one another as well as with fixed numbers. The other hands a
 * picture of the open inspector to DemoGameTests.Check. Items and Walk are the shared ways into
 * the dump's lists and its node tree.
 */
using System.Text.Json;
using Cradle.Tests.Demo;

namespace Cradle.Tests.Inspector;

/// <summary>The inspector on the real demo: its dump after a scripted run, and its picture with a selected prop.</summary>
public sealed class InspectorEndToEndTests
{
    [Fact]
    public void The_dump_shows_each_panel_of_the_demo_at_the_last_frame()
    {
        // The process id keeps test processes running side by side apart. Deleting first means
        // that a dump left by an earlier process with the same id cannot pass for this run's.
        string dump = Path.Combine(Path.GetTempPath(), $"cradle-inspect-{Environment.ProcessId}.json");
        File.Delete(dump);
        // A press of Bell (a sound) and a tap on the crate (a ray cast that hits it), under strict checks.
        var (run, _) = DemoRun.Shoot("inspect_dump", 20, "8 tap 0 129 99\n16 tap 0 37 57\n", "--inspect-dump", dump, "--strict");
        // The exit code comes first, with the error output as its message, so a run that died
        // reports its own reason and not a missing dump file.
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Empty(DemoRun.Errors(run));
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(dump));
        JsonElement root = doc.RootElement;
        Assert.Equal(20, root.GetProperty("frame").GetInt64());

        // Single also asserts that exactly one slot holds the crate. Its handle text is kept to
        // find the same object in the scene tree below.
        JsonElement crate = Items(root, "handles", "slots").Single(s => s.GetProperty("asset").GetString() == "prefab_crate");
        Assert.Equal(("Prefab", "loaded", 10), (crate.GetProperty("kind").GetString(), crate.GetProperty("state").GetString(), crate.GetProperty("clickId").GetInt32()));
        string crateHandle = crate.GetProperty("handle").GetString()!;

        JsonElement crateAsset = Items(root, "assets", "assets").Single(a => a.GetProperty("name").GetString() == "prefab_crate");
        Assert.Equal("loaded", crateAsset.GetProperty("state").GetString());
        Assert.True(crateAsset.GetProperty("archiveBytes").GetInt64() > 0 && crateAsset.GetProperty("decodedBytes").GetInt64() > 0);

        JsonElement scene = root.GetProperty("scene");
        // Nodes may lack a handle, hence TryGetProperty. Walk looks at every depth, so the crate
        // need not be a root.
        Assert.Contains(Walk(scene.GetProperty("roots")), n => n.TryGetProperty("handle", out var h) && h.GetString() == crateHandle);
        JsonElement ray = scene.GetProperty("lastRay");
        Assert.True(ray.GetProperty("hit").GetBoolean());
        // The same click id, 10, that the crate's slot showed: the ray hit the crate and not
        // something else.
        Assert.Equal(10, ray.GetProperty("clickId").GetInt32());

        JsonElement render = root.GetProperty("render");
        Assert.True(render.GetProperty("uiInitialized").GetBoolean());
        Assert.Contains(Items(root, "render", "renderList"), i => i.GetProperty("kind").GetString() == "models");
        Assert.NotEmpty(Items(root, "render", "textures"));
        Assert.Contains(Items(root, "render", "meshes"), m => m.GetProperty("vertices").GetInt32() > 0);
        Assert.True(render.GetProperty("camera").GetProperty("fieldOfView").GetSingle() > 0);
        Assert.Contains(Items(root, "render", "passes"), p => p.GetProperty("name").GetString() == "scene" && p.GetProperty("drawCalls").GetInt32() > 0);

        // Exactly one channel may be playing when the dump is taken. Its name must then turn up
        // among the assets as audio; music is reported apart from the channels.
        JsonElement bell = Items(root, "audio", "channels").Single(c => c.GetProperty("playing").GetBoolean());
        string sound = bell.GetProperty("name").GetString()!;
        Assert.Contains("bell", sound);
        Assert.Contains(Items(root, "assets", "assets"), a => a.GetProperty("name").GetString() == sound && a.GetProperty("kind").GetString() == "Audio");
        Assert.True(root.GetProperty("audio").GetProperty("music").GetProperty("playing").GetBoolean());

        JsonElement module = root.GetProperty("module");
        Assert.Equal(20, module.GetProperty("moduleFrames").GetInt64());
        Assert.Equal(20, module.GetProperty("frameMs").GetArrayLength());
        JsonElement clear = Items(root, "module", "calls").Single(c => c.GetProperty("name").GetString() == "UIRenderClear");
        // One clear in the last frame and 20 over the 20 frames: the module clears the UI once per
        // frame.
        Assert.Equal((1, 20), (clear.GetProperty("lastFrame").GetInt32(), clear.GetProperty("total").GetInt32()));
        Assert.Equal(0, module.GetProperty("failures").GetInt64());
        Assert.Equal(0, module.GetProperty("strict").GetProperty("total").GetInt32());
    }

    [Fact]
    public void Open_over_the_demo_with_the_crate_selected_in_the_handles_panel()
    {
        // The handle panel's filter narrows the list to the crate, whose row is then clicked.
        const string script = "3 mouse down 170 55\n4 mouse up 170 55\n6 text crate\n9 mouse down 60 112\n10 mouse up 60 112\n";
        DemoGameTests.Check("inspector", DemoRun.ShootAt("1280x720", "inspector", 30, script, "--inspect"));
    }

    /// <summary>
    /// GetProperty throws on a missing name, so a panel or list absent from the dump fails the test
    /// and does not pass as empty.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement root, string panel, string list) =>
        root.GetProperty(panel).GetProperty(list).EnumerateArray();

    /// <summary>
    /// Yields a node before its children, lazily and at every depth. Each node must have a
    /// 'children' array, if only an empty one, because GetProperty throws without it.
    /// </summary>
    private static IEnumerable<JsonElement> Walk(JsonElement nodes)
    {
        foreach (JsonElement n in nodes.EnumerateArray())
        {
            yield return n;
            foreach (JsonElement c in Walk(n.GetProperty("children")))
            {
                yield return c;
            }
        }
    }
}
