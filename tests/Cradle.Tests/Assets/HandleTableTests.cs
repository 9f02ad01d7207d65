/*
 * Exercises the handle table behind AssetAdapter, through which a module refers to its prefab
 * instances. A handle holds the instance id in its low 32 bits and the slot index in its high 32
 * bits, and 0 means no instance. Calls that take a pointer can correct a wrong index in the
 * caller's own variable, so the tests pass addresses of locals and look at them afterwards.
 * Instances come from Create with a refused download, which fills slots without real assets.
 * Expected handles are written out as numbers, so the tests depend on an empty table and ids
 * counting from 1.
 */
using System.Runtime.InteropServices;
using System.Text;
using Cradle.Host;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Assets;

public unsafe class HandleTableTests : AssetHostFixture
{
    public HandleTableTests()
    {
        // Every name is missing and refused: instances exist at once, of failed assets, without any file work.
        Initialize();
    }

    /// <summary>
    /// The -1 answer is registered before the create call, because the request for the asset is
    /// made during it. The handle returned is still a valid one, although the asset has failed.
    /// </summary>
    private ulong Create(string name = "prefab/none")
    {
        Module.Download[name] = -1;
        return AssetAdapter.PrefabCreate(name);
    }

    /// <summary>
    /// Takes the handle by reference because the lookup may rewrite its index word; the variable is
    /// pinned while the adapter holds a raw pointer to it.
    /// </summary>
    private static PrefabObject? Resolve(ref ulong handle)
    {
        fixed (ulong* p = &handle)
        {
            return AssetAdapter.GetGameDllObject(p);
        }
    }


    [Fact]
    public void Handles_carry_slot_and_id_and_freed_slots_are_reused_first()
    {
        // Slot 0 with id 1 gives plain 1; the next instance, slot 1 with id 2, gives (1 << 32) |
        // 2.
        Assert.Equal(1ul, Create());
        Assert.Equal((1ul << 32) | 2, Create());
        AssetAdapter.PrefabDestroy(1);
        ulong again = Create();
        // Slot 0 is free again but ids move on, so the handle is (0 << 32) | 3. The old value 1
        // names the same slot with an id that no longer exists, and finds nothing.
        Assert.Equal(3ul, again);
        ulong stale = 1;
        Assert.Null(Resolve(ref stale));
        Assert.NotNull(Resolve(ref again));
        Assert.Equal(0ul, AssetAdapter.PrefabCreate(null));
        Assert.Equal(0ul, AssetAdapter.PrefabCreate(""));
        // The refused null and empty names have not used up an id: the counter still stands at the
        // 3 created above.
        Assert.Equal(3u, AssetAdapter.m_uID);
    }

    [Fact]
    public void Setters_through_a_stale_handle_miss_the_instance_now_in_its_slot()
    {
        ulong old = Create();
        AssetAdapter.PrefabDestroy(old);
        ulong live = Create();
        // Both handles point to slot 0, with ids 1 and 2, so nothing but the id tells them apart.
        var mesh = (ObjectMesh)AssetAdapter.m_GameDllObject[0]!.m_Object!;
        AssetAdapter.PrefabSetPosition(&old, 1, 2, 3);
        Assert.Equal(System.Numerics.Vector3.Zero, mesh.m_Position);
        AssetAdapter.PrefabSetPosition(&live, 1, 2, 3);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), mesh.m_Position);

        // A live id with a wrong index word still reaches it, and the word is repaired.
        ulong wrong = (5ul << 32) | (uint)live;
        AssetAdapter.PrefabSetPosition(&wrong, 4, 5, 6);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), mesh.m_Position);
        Assert.Equal(live, wrong);
    }

    [Fact]
    public void A_wrong_index_word_is_repaired_in_the_modules_variable()
    {
        Create();
        ulong second = Create();
        PrefabObject expected = AssetAdapter.m_GameDllObject[1]!.m_Object!;
        // Index 7 does not hold id 2, so the id is searched for and found in slot 1. The variable
        // is then rewritten to (1 << 32) | 2, equal to second.
        ulong handle = (7ul << 32) | (uint)second;
        Assert.Same(expected, Resolve(ref handle));
        Assert.Equal(second, handle);
        // Out of range: no search, nothing rewritten.
        ulong far = (2048ul << 32) | (uint)second;
        // The table has 2048 slots, so 2048 is the first index past the end, and the live id in
        // the low word does not help.
        Assert.Null(Resolve(ref far));
        Assert.Equal((2048ul << 32) | (uint)second, far);
        Assert.Null(AssetAdapter.GetGameDllObject(null));
        ulong zero = 0;
        Assert.Null(Resolve(ref zero));
    }

    [Fact]
    public void Destroy_ignores_zero_stale_and_out_of_range_handles()
    {
        ulong h = Create();
        AssetAdapter.PrefabDestroy(0);
        // The low word is a live id, yet the instance must survive because the index is out of
        // range.
        AssetAdapter.PrefabDestroy((2048ul << 32) | h);
        Assert.NotNull(AssetAdapter.m_GameDllObject[0]!.m_Object);
        AssetAdapter.PrefabDestroy(h);
        // The second destroy finds a slot whose id has been cleared to 0, so it has no effect.
        AssetAdapter.PrefabDestroy(h);
        Assert.Equal(0u, AssetAdapter.m_GameDllObject[0]!.m_uID);
        Assert.Null(AssetAdapter.m_GameDllObject[0]!.m_Object);
    }

    [Fact]
    public void A_full_table_refuses_with_a_log_line_until_a_slot_is_freed()
    {
        for (int i = 0; i < AssetAdapter.SlotCount; i++)
        {
            Assert.NotEqual(0ul, Create());
        }
        using var log = new LogCapture();
        Assert.Equal(0ul, Create());
        Assert.Equal(0ul, Create());
        Assert.Equal(["Failed PrefabCreate:not enough id", "Failed PrefabCreate:not enough id"], log.Errors);
        // Ids began at 1, so slot 5 holds id 6. The two refused calls used no id, which makes the
        // next one 2049, placed in the freed slot 5.
        AssetAdapter.PrefabDestroy((5ul << 32) | 6);
        Assert.Equal((5ul << 32) | 2049, Create());
    }

    [Fact]
    public void Complete_answers_minus_one_for_failed_and_unknown_handles()
    {
        ulong h = Create();
        // The call takes a pointer and may rewrite what it points to, so it gets a copy and h
        // stays intact for the destroy.
        ulong copy = h;
        Assert.Equal(-1, AssetAdapter.PrefabComplete(&copy));
        AssetAdapter.PrefabDestroy(h);
        Assert.Equal(-1, AssetAdapter.PrefabComplete(&copy));
        Assert.Equal(-1, AssetAdapter.PrefabComplete(null));
    }

    [Fact]
    public void Setters_record_on_instances_of_failed_assets_and_ignore_other_kinds()
    {
        // The archives fail to load, so the kind of an instance follows from its name alone:
        // "prefab/a" gives a mesh and "ui/a.tex" a texture.
        ulong mesh = Create("prefab/a");
        ulong tex = Create("ui/a.tex");
        // The last three arguments are angles in degrees. A turn of 90 about y is a quaternion
        // whose y is sin(45°) = 0.7071, checked below.
        AssetAdapter.PrefabSetTransform(&mesh, 1, 2, 3, 4, 5, 6, 0, 90, 0);
        AssetAdapter.PrefabSetLayer(&mesh, 7, 1, 0);
        AssetAdapter.PrefabSetLightMask(&mesh, 12);
        AssetAdapter.PrefabSetVisible(&mesh, 0);
        AssetAdapter.PrefabSetClickID(&mesh, 9);
        AssetAdapter.PrefabSetLightmap(&mesh, "Body", 2, 1, 1, 0.5f, 0.25f);
        AssetAdapter.PrefabSetAnimSpeed(&mesh, 2);
        // A texture has no position. The call must pass without effect, and the slot still holds
        // an ObjectTexture at the end.
        AssetAdapter.PrefabSetPosition(&tex, 1, 1, 1);
        AssetAdapter.PrefabSetName(&mesh, "ignored");

        var m = (ObjectMesh)AssetAdapter.m_GameDllObject[0]!.m_Object!;
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), m.m_Position);
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), m.m_Scale);
        Assert.Equal(0.7071f, m.m_Rotation.Y, 3);
        Assert.Equal((7, true, false, 12, false, 9, 2f), (m.m_nLayer, m.m_bCastShadow, m.m_bReceiveShadow, m.m_nLightMask, m.m_bVisible, m.m_nClickID, m.m_fSpeed));
        var lightmap = Assert.Single(m.m_Lightmap!);
        Assert.Equal(("Body", 2, new System.Numerics.Vector4(1, 1, 0.5f, 0.25f)), (lightmap.m_strName, lightmap.m_nIndex, lightmap.m_Paremter));
        Assert.IsType<ObjectTexture>(AssetAdapter.m_GameDllObject[1]!.m_Object);
    }

    [Fact]
    public void Parent_pairs_and_animation_need_the_right_kinds()
    {
        // Declared in this order, the five instances take slots 0 to 4, which the indexes below
        // rely on.
        ulong mesh = Create("prefab/a"), parent = Create("prefab/b"), skin = Create("a.skin"), skin2 = Create("b.skin"), anim = Create("walkanim");
        var child = (ObjectMesh)AssetAdapter.m_GameDllObject[0]!.m_Object!;
        var s = (ObjectSkin)AssetAdapter.m_GameDllObject[2]!.m_Object!;

        // Neither pair fits: a skin cannot be the skeleton of a skin, and an animation cannot be
        // the parent of a mesh. Both links stay null.
        AssetAdapter.PrefabSetParent(&skin, &skin2, null);
        AssetAdapter.PrefabSetParent(&mesh, &anim, "Hips");
        Assert.Null(s.m_Skeleton);
        Assert.Null(child.m_Parent);
        AssetAdapter.PrefabSetParent(&mesh, &parent, "Hips");
        // With a mesh as parent, a skin stores it as its skeleton, whereas a mesh stores it as
        // parent along with the bone name.
        AssetAdapter.PrefabSetParent(&skin, &parent, "ignored");
        Assert.Same(AssetAdapter.m_GameDllObject[1]!.m_Object, child.m_Parent);
        Assert.Equal("Hips", child.m_strParentName);
        Assert.Same(child.m_Parent, s.m_Skeleton);

        // The animation's archive failed: no clip, no length.
        Assert.Equal(0f, AssetAdapter.PrefabSetAnim(&mesh, &anim, 1, 0, 0));
        Assert.Equal(0f, AssetAdapter.PrefabSetAnim(&anim, &mesh, 1, 0, 0));
        Assert.Equal(0f, AssetAdapter.PrefabGetAnimLength("never/createdanim"));
        Assert.Equal(0f, AssetAdapter.PrefabGetAnimLength("walkanim"));
    }

    [Fact]
    public void Both_handles_are_repaired_before_the_kind_test()
    {
        ulong skin = Create("a.skin"), other = Create("b.skin");
        ulong wrongSkin = (9ul << 32) | (uint)skin, wrongOther = (9ul << 32) | (uint)other;
        // Two skins are a pair that SetParent refuses, yet both index words are corrected from 9
        // to 0 and 1. The repair therefore cannot depend on the link being made.
        AssetAdapter.PrefabSetParent(&wrongSkin, &wrongOther, null);
        Assert.Equal(skin, wrongSkin);
        Assert.Equal(other, wrongOther);
    }

    [Fact]
    public void Morph_records_decode_names_and_values()
    {
        ulong mesh = Create("prefab/a");
        // A record is 36 bytes: 32 for the name, then a float. This name fills its field with no
        // terminating zero, so reading must stop at 32 bytes; the shorter one ends at its first
        // zero.
        byte[] full = Enumerable.Repeat((byte)'a', 32).Concat(BitConverter.GetBytes(0.5f)).ToArray();
        byte[] shortName = new byte[36];
        Encoding.UTF8.GetBytes("arm").CopyTo(shortName, 0);
        BitConverter.GetBytes(-2f).CopyTo(shortName, 32);
        fixed (byte* a = full, b = shortName)
        {
            // The third pointer is null and yields an empty name with value 0, so the results keep
            // the same length as the count.
            nint* pointers = stackalloc nint[] { (nint)a, (nint)b, 0 };
            var (names, values) = AssetAdapter.ReadMorph((nint)pointers, 3);
            Assert.Equal([new string('a', 32), "arm", ""], names);
            Assert.Equal([0.5f, -2f, 0f], values);
            // Reaches the mesh instance; an invalid handle or a count below 1 reads nothing.
            AssetAdapter.PrefabSetMorph(&mesh, (nint)pointers, 3);
            ulong none = 0;
            // Address 1 cannot be read, so either call would crash if it touched the records
            // before checking the handle or the count.
            AssetAdapter.PrefabSetMorph(&none, 1, 3);
            AssetAdapter.PrefabSetMorph(&mesh, 1, 0);
        }
    }

    [Fact]
    public void Downloading_stops_at_the_first_dependency_that_answers_one()
    {
        // The asset itself is asked first, then its dependencies in manifest order. Since d2
        // answers 1, d3 is not asked.
        PrefabManager.m_Depend = new Cradle.Engine.Archives.DependencyManifest(new Dictionary<string, string[]> { ["prefab/hero"] = ["d1", "d2", "d3"] });
        Module.Download["d2"] = 1;
        Assert.Equal(1, AssetAdapter.AssetDownloading("prefab/hero"));
        Assert.Equal(["Download prefab/hero", "Download d1", "Download d2"], Module.Calls);
        Module.Calls.Clear();
        Module.Download["prefab/hero"] = 1;
        Assert.Equal(1, AssetAdapter.AssetDownloading("prefab/hero"));
        Assert.Equal(["Download prefab/hero"], Module.Calls);
        Assert.Equal(0, AssetAdapter.AssetDownloading("prefab/other"));
        Assert.Equal(0, AssetAdapter.AssetDownloading(null));
    }

    [Fact]
    public void Create_before_the_data_path_fails_clearly_and_leaves_the_slot_free()
    {
        // Reset undoes the Initialize made in the constructor, bringing back the state before a
        // data path is known.
        PrefabManager.Reset();
        Assert.Throws<InvalidOperationException>(() => AssetAdapter.PrefabCreate("prefab/a"));
        Assert.Equal(0u, AssetAdapter.m_GameDllObject[0]!.m_uID);
        Initialize();
        // The failed attempt used up id 1 but left slot 0 empty, so the next handle is slot 0 with
        // id 2.
        Assert.Equal(2ul, Create());
    }
}
