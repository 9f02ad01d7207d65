/*
 * Drives the asset host through its native-style entry points and checks when assets load,
 * complete, fail and unload. Each test puts archives in place, calls Initialize, creates objects
 * by name and then runs frames, with Pump or single PrefabManager.Update calls, until the state it
 * wants is reached. Objects are known by 64-bit handles, while the PrefabAsset behind a name is
 * shared and stays catalogued as long as something holds it. Downloads are answered by Module,
 * whose tables set each result and whose call list shows what the host asked for and in which
 * order.
 */
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Tests.Support;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Cradle.Tests.Assets;

public unsafe class LifecycleTests : AssetHostFixture
{
    /// <summary>
    /// Gives 1 once loaded, 0 while pending and -1 after a failure. The parameter is a local copy
    /// on the stack, so its address can be taken without pinning.
    /// </summary>
    private static int Complete(ulong handle) => AssetAdapter.PrefabComplete(&handle);

    /// <summary>
    /// Only for handles that are still live: the null-forgiving mark hides a missed lookup until
    /// the result is used.
    /// </summary>
    private static PrefabObject Instance(ulong handle) => AssetAdapter.GetGameDllObject(&handle)!;

    [Fact]
    public void Background_load_completes_instances_then_unloads_with_the_last_one()
    {
        Put("prefab/hero", Model());
        Initialize();
        ulong h = AssetAdapter.PrefabCreate("prefab/hero");
        Assert.Equal(0, Complete(h));
        Assert.Equal(1u, AssetAdapter.AssetLoadingCount());
        // The module is told of the file even though it is present, and no Download call follows
        // because the archive can be opened directly.
        Assert.Equal(["FixFileError prefab/hero"], Module.Calls);

        Pump();
        Assert.Equal(1, Complete(h));
        Assert.Equal(0u, AssetAdapter.AssetLoadingCount());
        var mesh = (ObjectMesh)Instance(h);
        Assert.Same(PrefabManager.m_Root[0], mesh.m_SceneNode!.Parent);
        // The UI pass reaches the model through the table and moves it, whole, onto its layer.
        Assert.Same(mesh, UIModelBinding.Resolve(&h));
        UIModelBinding.PlaceOnLayer(mesh, 9);
        Assert.Equal(9, mesh.m_nLayer);
        Assert.All(mesh.m_SceneNode.Children, c => Assert.Equal(9, c.Layer));
        // Asset and template are fetched before the destroy, because afterwards the catalogue no
        // longer leads to them.
        PrefabAsset asset = mesh.m_Asset;
        var template = (Node)asset.m_AllAssets![0];

        // This was the only instance, so destroying it takes the node, the loaded template, the
        // catalogue entry and the archive with it, without another frame.
        AssetAdapter.PrefabDestroy(h);
        Assert.True(template.IsDestroyed);
        Assert.True(mesh.m_SceneNode == null);
        Assert.Null(PrefabManager.GetAsset("prefab/hero"));
        Assert.Null(asset.m_Archive);
    }

    [Fact]
    public void Transform_setters_follow_the_node_a_model_makes_loses_and_shares_a_slot_with()
    {
        Put("prefab/hero", Model());
        Initialize();
        // Neither handle is pumped yet, so both models are still without nodes when the first
        // position arrives.
        ulong child = AssetAdapter.PrefabCreate("prefab/hero"), parent = AssetAdapter.PrefabCreate("prefab/hero");
        // Before the load there is no node: the value is recorded and applied when the node is made.
        AssetAdapter.PrefabSetPosition(&child, 1, 2, 3);
        Pump();
        var mesh = (ObjectMesh)Instance(child);
        Node node = mesh.m_SceneNode!;
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), node.LocalPosition);
        // With a live node the setters act at once; no frame is run between these calls and the
        // check.
        AssetAdapter.PrefabSetPosition(&child, 4, 5, 6);
        AssetAdapter.PrefabSetScale(&child, 2, 2, 2);
        AssetAdapter.PrefabSetQuaternion(&child, 0, 1, 0, 0);
        Assert.Equal((new System.Numerics.Vector3(4, 5, 6), new System.Numerics.Vector3(2, 2, 2), new System.Numerics.Quaternion(0, 1, 0, 0)),
            (node.LocalPosition, node.LocalScale, node.LocalRotation));

        // Destroyed with its parent's node: the setter records and leaves the dead node alone.
        AssetAdapter.PrefabSetParent(&child, &parent, null);
        // Destroying the parent takes the child's node down too, yet the child's own object and
        // handle stay valid, which is why the next setter still reaches m_Position.
        AssetAdapter.PrefabDestroy(parent);
        Assert.True(node.IsDestroyed);
        AssetAdapter.PrefabSetPosition(&child, 7, 8, 9);
        Assert.Equal(new System.Numerics.Vector3(7, 8, 9), mesh.m_Position);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), node.LocalPosition);

        // The freed slot goes to a new model: the old handle misses it, the new one moves its node.
        ulong again = AssetAdapter.PrefabCreate("prefab/hero");
        Pump();
        // The upper half of a handle is its slot. Both handles agree there, so only the lower half
        // can tell the stale one from the new one.
        Assert.Equal((uint)(parent >> 32), (uint)(again >> 32));
        Node fresh = ((ObjectMesh)Instance(again)).m_SceneNode!;
        AssetAdapter.PrefabSetPosition(&parent, 5, 5, 5);
        Assert.Equal(System.Numerics.Vector3.Zero, fresh.LocalPosition);
        AssetAdapter.PrefabSetPosition(&again, 3, 3, 3);
        Assert.Equal(new System.Numerics.Vector3(3, 3, 3), fresh.LocalPosition);
        AssetAdapter.PrefabDestroy(child);
        // The child's handle is dead by now, so the recorded position must stay at 7, 8, 9 rather
        // than become 1, 1, 1.
        AssetAdapter.PrefabSetPosition(&child, 1, 1, 1);
        Assert.Equal(new System.Numerics.Vector3(7, 8, 9), mesh.m_Position);
    }

    [Fact]
    public void Missing_file_downloads_then_loads()
    {
        Initialize();
        // An answer of 1 starts a download; the state table has no entry yet, so each poll reports
        // 2, still running.
        Module.Download["prefab/hero"] = 1;
        ulong h = AssetAdapter.PrefabCreate("prefab/hero");
        PrefabAsset asset = Instance(h).m_Asset;
        Assert.Equal(["FixFileError prefab/hero", "Download prefab/hero"], Module.Calls);
        Assert.Equal(LoadingState.Downloading, asset.m_State);
        // Each Update polls a running download once, so two updates give exactly two DownloadState
        // calls and leave the handle pending.
        PrefabManager.Update();
        PrefabManager.Update();
        Assert.Equal(0, Complete(h));
        Assert.Equal(2, Module.Calls.Count(c => c == "DownloadState prefab/hero"));

        // The file has to be there before the state turns to 0, since the finished download leads
        // straight to opening it.
        Put("prefab/hero", Model());
        Module.State["prefab/hero"] = 0;
        Pump();
        Assert.Equal(1, Complete(h));
    }

    [Fact]
    public void Refused_download_fails_at_once_and_is_not_retried_while_catalogued()
    {
        Initialize();
        Module.Download["prefab/hero"] = -1;
        ulong a = AssetAdapter.PrefabCreate("prefab/hero");
        // The second request finds the failed asset still catalogued and shares its failure, so
        // the module sees a single Download call.
        ulong b = AssetAdapter.PrefabCreate("prefab/hero");
        Assert.Equal(-1, Complete(a));
        Assert.Equal(-1, Complete(b));
        Assert.Equal(0u, AssetAdapter.AssetLoadingCount());
        Assert.Single(Module.Calls, c => c == "Download prefab/hero");

        AssetAdapter.PrefabDestroy(a);
        // The failed asset stays catalogued until its second and last instance goes; only then
        // does the name become unknown again.
        AssetAdapter.PrefabDestroy(b);
        Assert.Null(PrefabManager.GetAsset("prefab/hero"));
        // Gone from the catalogue: a new request tries afresh.
        AssetAdapter.PrefabCreate("prefab/hero");
        // One call came from the first round and one from the new request, so both steps were
        // repeated in full.
        Assert.Equal(2, Module.Calls.Count(c => c == "Download prefab/hero"));
        Assert.Equal(2, Module.Calls.Count(c => c == "FixFileError prefab/hero"));
    }

    [Fact]
    public void Given_up_download_fails_the_asset_and_its_waiting_dependents()
    {
        // The manifest makes the model depend on common/base. That archive is deliberately not put
        // in place, so the dependency has to be downloaded.
        Put("game", Fixtures.ManifestArchive("""{"prefab/hero": ["common/base"]}"""));
        Put("prefab/hero", Model());
        Initialize();
        Module.Download["common/base"] = 1;
        ulong h = AssetAdapter.PrefabCreate("prefab/hero");
        PrefabAsset hero = Instance(h).m_Asset;
        PrefabAsset dep = hero.m_Depend![0].m_Asset;
        Assert.Equal(LoadingState.LoadingDepends, hero.m_State);
        // Updating the model by hand gets nowhere while its dependency is still downloading.
        Assert.False(hero.Update());

        Module.State["common/base"] = -1;
        // The poll reads -1, marks the dependency as failed and takes it off the update list, so
        // it is not polled again.
        PrefabManager.Update();
        Assert.True(dep.m_bFailed);
        Assert.DoesNotContain(dep, PrefabManager.m_Update);
        // A failed dependency counts as complete: the model loads without it.
        Pump();
        Assert.Equal(1, Complete(h));
    }

    [Fact]
    public void Dependencies_are_shared_and_unload_after_their_last_dependent()
    {
        Put("game", Fixtures.ManifestArchive("""{"prefab/a": ["common/base"], "prefab/b": ["common/base"]}"""));
        Put("prefab/a", Model());
        Put("prefab/b", Model());
        Put("common/base", Fixtures.TextureArchive());
        Initialize();
        ulong a = AssetAdapter.PrefabCreate("prefab/a");
        ulong b = AssetAdapter.PrefabCreate("prefab/b");
        Assert.Equal(LoadingState.LoadingDepends, Instance(a).m_Asset.m_State);
        Pump();
        Assert.Equal((1, 1), (Complete(a), Complete(b)));
        PrefabAsset dep = PrefabManager.GetAsset("common/base")!;
        // One entry for each dependent: both models hold the same asset through an ObjectDepend of
        // their own.
        Assert.Equal(2, dep.m_ListObject.Count);
        Assert.All(dep.m_ListObject, o => Assert.True(((ObjectDepend)o).Complete()));

        // Removing the first model drops one of the two holders, so the archive stays open. The
        // second removal drops the last and unloads the dependency in the same call.
        AssetAdapter.PrefabDestroy(a);
        Assert.NotNull(dep.m_Archive);
        AssetAdapter.PrefabDestroy(b);
        Assert.Null(dep.m_Archive);
        Assert.Null(PrefabManager.GetAsset("common/base"));
    }

    [Fact]
    public void A_dependency_of_another_kind_is_waited_for_until_loaded()
    {
        Put("game", Fixtures.ManifestArchive("""{"prefab/hero": ["ui/icon.tex"]}"""));
        Put("prefab/hero", Model());
        Put("ui/icon.tex", Fixtures.TextureArchive());
        Initialize();
        ulong h = AssetAdapter.PrefabCreate("prefab/hero");
        PrefabAsset hero = Instance(h).m_Asset;
        // The dependency is held by an object of its own kind, here a texture, and not by an
        // ObjectDepend, so waiting must work for both.
        Assert.IsType<ObjectTexture>(hero.m_Depend![0]);
        Pump();
        Assert.Equal(1, Complete(h));
        // The model may complete only after the texture has its assets, so they must be present by
        // now.
        Assert.NotNull(PrefabManager.GetAsset("ui/icon.tex")!.m_AllAssets);
        AssetAdapter.PrefabDestroy(h);
        Assert.Null(PrefabManager.GetAsset("ui/icon.tex"));
    }

    [Fact]
    public void Last_instance_gone_while_in_flight_unloads_when_the_open_finishes()
    {
        Put("prefab/hero", Model());
        Put("prefab/other", Model());
        Initialize();
        ulong h = AssetAdapter.PrefabCreate("prefab/hero");
        PrefabAsset asset = Instance(h).m_Asset;
        // The open is already running in the background, so the asset cannot go yet and stays
        // catalogued without an instance.
        AssetAdapter.PrefabDestroy(h);
        Assert.Same(asset, PrefabManager.GetAsset("prefab/hero"));

        // Another asset finishing in the same frame is completed normally.
        ulong other = AssetAdapter.PrefabCreate("prefab/other");
        // Both opens are finished before the single Update, which therefore meets the abandoned
        // asset and the wanted one in the same pass.
        WaitForOpens();
        PrefabManager.Update();
        // The abandoned asset never gets its contents: its archive leaves the registry and its
        // name the catalogue instead.
        Assert.Null(asset.m_AllAssets);
        Assert.Null(Cradle.Engine.Archives.ArchiveRegistry.Find("prefab/hero"));
        Assert.Null(PrefabManager.GetAsset("prefab/hero"));
        Assert.Equal(1, Complete(other));
        Assert.Empty(PrefabManager.m_Update);
    }

    [Fact]
    public void New_instance_while_in_flight_reuses_the_asset_and_creation_runs_last_first()
    {
        Put("prefab/hero", Model());
        Initialize();
        ulong first = AssetAdapter.PrefabCreate("prefab/hero");
        AssetAdapter.PrefabDestroy(first);
        // The asset has no instance at this moment but its open is still running, so the new
        // requests join it instead of starting a second load.
        ulong a = AssetAdapter.PrefabCreate("prefab/hero");
        ulong b = AssetAdapter.PrefabCreate("prefab/hero");
        Assert.Same(Instance(a).m_Asset, Instance(b).m_Asset);
        Pump();
        var root = PrefabManager.m_Root[0];
        Assert.Equal(2, root.Children.Count);
        // Nodes are made from the newest instance back: b was created after a, so b's node is
        // child 0 and a's is child 1.
        Assert.Same(((ObjectMesh)Instance(b)).m_SceneNode, root.Children[0]);
        Assert.Same(((ObjectMesh)Instance(a)).m_SceneNode, root.Children[1]);
    }

    [Fact]
    public void Last_instance_gone_while_downloading_destroys_at_once_with_dependencies()
    {
        Put("game", Fixtures.ManifestArchive("""{"prefab/hero": ["common/base"]}"""));
        Put("common/base", Fixtures.TextureArchive());
        Initialize();
        // The model has no file and keeps downloading, while its dependency is present and can
        // load on its own.
        Module.Download["prefab/hero"] = 1;
        ulong h = AssetAdapter.PrefabCreate("prefab/hero");
        Assert.Equal(LoadingState.Downloading, Instance(h).m_Asset.m_State);
        PrefabAsset dep = PrefabManager.GetAsset("common/base")!;
        PumpUntil(() => dep.m_AllAssets != null); // the model keeps downloading
        // The loaded dependency has left the update list, so the one entry is the model.
        Assert.Single(PrefabManager.m_Update);

        // No open is running for a download, so nothing has to be waited for: the asset leaves the
        // list and the catalogue at once and releases its dependency.
        AssetAdapter.PrefabDestroy(h);
        Assert.Empty(PrefabManager.m_Update);
        Assert.Null(PrefabManager.GetAsset("prefab/hero"));
        Assert.Null(PrefabManager.GetAsset("common/base"));
    }

    [Fact]
    public void Preload_keeps_assets_until_its_cache_type_is_cleared()
    {
        Put("ui/icon.tex", Fixtures.TextureArchive());
        Put("ui/other.tex", Fixtures.TextureArchive());
        Initialize();
        AssetAdapter.PreloadCreate("ui/icon.tex", 7);
        AssetAdapter.PreloadCreate("ui/other.tex", 7);
        // A null name is accepted and must have no effect.
        AssetAdapter.PreloadCreate(null, 7);
        PrefabAsset icon = PrefabManager.GetAsset("ui/icon.tex")!;
        // Pending load: destroyed only when the open finishes.
        AssetAdapter.PreloadDestroy(7);
        Assert.Same(icon, PrefabManager.GetAsset("ui/icon.tex"));
        Pump();
        Assert.Null(PrefabManager.GetAsset("ui/icon.tex"));

        AssetAdapter.PreloadCreate("ui/icon.tex", 7);
        Pump();
        icon = PrefabManager.GetAsset("ui/icon.tex")!;
        // The preloaded texture is already in memory, so the new instance is complete without a
        // frame being run.
        ulong h = AssetAdapter.PrefabCreate("ui/icon.tex");
        Assert.Equal(1, Complete(h));
        // The last instance goes, but the preload mark still holds the asset and its archive stays
        // open.
        AssetAdapter.PrefabDestroy(h);
        Assert.NotNull(icon.m_Archive);
        h = AssetAdapter.PrefabCreate("ui/icon.tex");
        Assert.Equal(1, Complete(h));
        // Now the other way round: clearing type 7 resets the mark to 0, but the live instance
        // keeps the asset until it is destroyed too.
        AssetAdapter.PreloadDestroy(7);
        Assert.Equal(0, icon.m_nPreload);
        Assert.Same(icon, PrefabManager.GetAsset("ui/icon.tex"));
        AssetAdapter.PrefabDestroy(h);
        Assert.Null(PrefabManager.GetAsset("ui/icon.tex"));
        Assert.Null(icon.m_Archive);
    }

    [Fact]
    public void Clear_preload_zero_releases_every_unused_unmarked_asset()
    {
        Put("ui/a.tex", Fixtures.TextureArchive());
        Put("ui/b.tex", Fixtures.TextureArchive());
        Put("ui/c.tex", Fixtures.TextureArchive());
        Initialize();
        AssetAdapter.PreloadCreate("ui/a.tex", 3);
        AssetAdapter.PreloadCreate("ui/b.tex", 4);
        ulong c = AssetAdapter.PrefabCreate("ui/c.tex");
        Pump();
        // Clearing the mark by hand leaves b loaded with neither a mark nor an instance, the state
        // that clearing type 0 collects. The asset a is kept by its mark 3, and c by its instance.
        PrefabManager.GetAsset("ui/b.tex")!.m_nPreload = 0;
        AssetAdapter.PreloadDestroy(0);
        Assert.NotNull(PrefabManager.GetAsset("ui/a.tex"));
        Assert.Null(PrefabManager.GetAsset("ui/b.tex"));
        Assert.NotNull(PrefabManager.GetAsset("ui/c.tex"));
        Assert.Equal(1, Complete(c));
    }

    [Fact]
    public void Animation_clips_load_at_once_and_give_their_length()
    {
        Put("char/walkanim", Clip());
        Put("prefab/hero", Model());
        Initialize();
        ulong anim = AssetAdapter.PrefabCreate("char/walkanim");
        // No Pump comes before this check: the clip is loaded within PrefabCreate itself.
        Assert.Equal(1, Complete(anim));
        var a = (ObjectAnim)Instance(anim);
        // The clip's name is the last segment of its path.
        Assert.Equal("walkanim", a.m_strName);
        Assert.Equal(2f, AssetAdapter.PrefabGetAnimLength("char/walkanim"));
        ulong mesh = AssetAdapter.PrefabCreate("prefab/hero");
        // Returned even before the model's node exists.
        Assert.Equal(2f, AssetAdapter.PrefabSetAnim(&mesh, &anim, 1, 0, 0));
    }

    [Fact]
    public void Corrupt_archive_fails_its_asset()
    {
        Put("prefab/hero", [1, 2, 3, 4]);
        // The second input is a built archive whose image data stops after four bytes, unlike the
        // first, which is no archive at all.
        Put("ui/bad.tex", Fixtures.Archive((Cradle.Engine.Archives.AssetKind.Texture, "x", ".png", [0x89, (byte)'P', (byte)'N', (byte)'G'])));
        Initialize();
        using var log = new LogCapture();
        ulong h = AssetAdapter.PrefabCreate("prefab/hero");
        ulong t = AssetAdapter.PrefabCreate("ui/bad.tex");
        Pump();
        Assert.Equal((-1, -1), (Complete(h), Complete(t)));
        // One error for each failed asset, so a failure is neither swallowed nor logged twice.
        Assert.Equal(2, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.Contains("'prefab/hero'", StringComparison.Ordinal));
        // Background opens fail off the main thread, but the line is written when the poll sees it.
        Assert.All(log.Entries.Where(e => e.Level >= LogLevel.Warning), e => Assert.Equal(Environment.CurrentManagedThreadId, e.Thread));
    }

    [Fact]
    public void Skin_takes_its_record_at_creation()
    {
        Put("char/body.skin", Skin());
        Initialize();
        ulong h = AssetAdapter.PrefabCreate("char/body.skin");
        Pump();
        var skin = (ObjectSkin)Instance(h);
        Assert.Equal(["Hips", "Spine"], skin.m_SkinMesh!.m_strBoneName);
    }

    [Fact]
    public void Destroying_an_asset_from_inside_the_download_poll_keeps_the_others_queued()
    {
        Initialize();
        string[] names = ["prefab/a", "prefab/b", "prefab/c", "prefab/d"];
        var handles = new Dictionary<string, ulong>();
        foreach (string n in names)
        {
            Module.Download[n] = 1;
            handles[n] = AssetAdapter.PrefabCreate(n);
        }
        // Only c reports a failure; the others have no state entry and so keep running.
        Module.State["prefab/c"] = -1;
        Module.DuringDownloadState = n =>
        {
            // Runs in the middle of the poll of c. Removing the handle from the dictionary first
            // makes sure that a is destroyed only once.
            if (n == "prefab/c" && handles.Remove("prefab/a", out ulong a))
            {
                AssetAdapter.PrefabDestroy(a);
            }
        };
        // Two entries leave the list during one pass: a through the callback and c through its
        // failure. With a gone, c moves from index 2 to 1, so removing it by its old index would
        // drop d instead.
        PrefabManager.Update();
        Assert.Equal(["prefab/b", "prefab/d"], PrefabManager.m_Update.Select(x => x.m_strFileName));

        Put("prefab/d", Model());
        Module.State["prefab/d"] = 0;
        // The survivor d must still be polled and loaded, while b, with its download still
        // running, stays pending.
        PumpUntil(() => Complete(handles["prefab/d"]) == 1);
        Assert.Equal(0, Complete(handles["prefab/b"]));
    }
}
