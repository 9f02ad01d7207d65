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

    private ulong Create(string name = "prefab/none")
    {
        Module.Download[name] = -1;
        return AssetAdapter.PrefabCreate(name);
    }

    private static PrefabObject? Resolve(ref ulong handle)
    {
        fixed (ulong* p = &handle)
        {
            return AssetAdapter.GetGameDllObject(p);
        }
    }


    [Fact]
    public void HandlesCarrySlotAndIdAndFreedSlotsAreReusedFirst()
    {
        Assert.Equal(1ul, Create());
        Assert.Equal((1ul << 32) | 2, Create());
        AssetAdapter.PrefabDestroy(1);
        ulong again = Create();
        Assert.Equal(3ul, again);
        ulong stale = 1;
        Assert.Null(Resolve(ref stale));
        Assert.NotNull(Resolve(ref again));
        Assert.Equal(0ul, AssetAdapter.PrefabCreate(null));
        Assert.Equal(0ul, AssetAdapter.PrefabCreate(""));
        Assert.Equal(3u, AssetAdapter.m_uID);
    }

    [Fact]
    public void SettersThroughAStaleHandleMissTheInstanceNowInItsSlot()
    {
        ulong old = Create();
        AssetAdapter.PrefabDestroy(old);
        ulong live = Create();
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
    public void AWrongIndexWordIsRepairedInTheModulesVariable()
    {
        Create();
        ulong second = Create();
        PrefabObject expected = AssetAdapter.m_GameDllObject[1]!.m_Object!;
        ulong handle = (7ul << 32) | (uint)second;
        Assert.Same(expected, Resolve(ref handle));
        Assert.Equal(second, handle);
        // Out of range: no search, nothing rewritten.
        ulong far = (2048ul << 32) | (uint)second;
        Assert.Null(Resolve(ref far));
        Assert.Equal((2048ul << 32) | (uint)second, far);
        Assert.Null(AssetAdapter.GetGameDllObject(null));
        ulong zero = 0;
        Assert.Null(Resolve(ref zero));
    }

    [Fact]
    public void DestroyIgnoresZeroStaleAndOutOfRangeHandles()
    {
        ulong h = Create();
        AssetAdapter.PrefabDestroy(0);
        AssetAdapter.PrefabDestroy((2048ul << 32) | h);
        Assert.NotNull(AssetAdapter.m_GameDllObject[0]!.m_Object);
        AssetAdapter.PrefabDestroy(h);
        AssetAdapter.PrefabDestroy(h);
        Assert.Equal(0u, AssetAdapter.m_GameDllObject[0]!.m_uID);
        Assert.Null(AssetAdapter.m_GameDllObject[0]!.m_Object);
    }

    [Fact]
    public void AFullTableRefusesWithALogLineUntilASlotIsFreed()
    {
        for (int i = 0; i < AssetAdapter.SlotCount; i++)
        {
            Assert.NotEqual(0ul, Create());
        }
        using var log = new LogCapture();
        Assert.Equal(0ul, Create());
        Assert.Equal(0ul, Create());
        Assert.Equal(["Failed PrefabCreate:not enough id", "Failed PrefabCreate:not enough id"], log.Errors);
        AssetAdapter.PrefabDestroy((5ul << 32) | 6);
        Assert.Equal((5ul << 32) | 2049, Create());
    }

    [Fact]
    public void CompleteAnswersMinusOneForFailedAndUnknownHandles()
    {
        ulong h = Create();
        ulong copy = h;
        Assert.Equal(-1, AssetAdapter.PrefabComplete(&copy));
        AssetAdapter.PrefabDestroy(h);
        Assert.Equal(-1, AssetAdapter.PrefabComplete(&copy));
        Assert.Equal(-1, AssetAdapter.PrefabComplete(null));
    }

    [Fact]
    public void SettersRecordOnInstancesOfFailedAssetsAndIgnoreOtherKinds()
    {
        ulong mesh = Create("prefab/a");
        ulong tex = Create("ui/a.tex");
        AssetAdapter.PrefabSetTransform(&mesh, 1, 2, 3, 4, 5, 6, 0, 90, 0);
        AssetAdapter.PrefabSetLayer(&mesh, 7, 1, 0);
        AssetAdapter.PrefabSetLightMask(&mesh, 12);
        AssetAdapter.PrefabSetVisible(&mesh, 0);
        AssetAdapter.PrefabSetClickID(&mesh, 9);
        AssetAdapter.PrefabSetLightmap(&mesh, "Body", 2, 1, 1, 0.5f, 0.25f);
        AssetAdapter.PrefabSetAnimSpeed(&mesh, 2);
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
    public void ParentPairsAndAnimationNeedTheRightKinds()
    {
        ulong mesh = Create("prefab/a"), parent = Create("prefab/b"), skin = Create("a.skin"), skin2 = Create("b.skin"), anim = Create("walkanim");
        var child = (ObjectMesh)AssetAdapter.m_GameDllObject[0]!.m_Object!;
        var s = (ObjectSkin)AssetAdapter.m_GameDllObject[2]!.m_Object!;

        AssetAdapter.PrefabSetParent(&skin, &skin2, null);
        AssetAdapter.PrefabSetParent(&mesh, &anim, "Hips");
        Assert.Null(s.m_Skeleton);
        Assert.Null(child.m_Parent);
        AssetAdapter.PrefabSetParent(&mesh, &parent, "Hips");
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
    public void BothHandlesAreRepairedBeforeTheKindTest()
    {
        ulong skin = Create("a.skin"), other = Create("b.skin");
        ulong wrongSkin = (9ul << 32) | (uint)skin, wrongOther = (9ul << 32) | (uint)other;
        AssetAdapter.PrefabSetParent(&wrongSkin, &wrongOther, null);
        Assert.Equal(skin, wrongSkin);
        Assert.Equal(other, wrongOther);
    }

    [Fact]
    public void MorphRecordsDecodeNamesAndValues()
    {
        ulong mesh = Create("prefab/a");
        byte[] full = Enumerable.Repeat((byte)'a', 32).Concat(BitConverter.GetBytes(0.5f)).ToArray();
        byte[] shortName = new byte[36];
        Encoding.UTF8.GetBytes("arm").CopyTo(shortName, 0);
        BitConverter.GetBytes(-2f).CopyTo(shortName, 32);
        fixed (byte* a = full, b = shortName)
        {
            nint* pointers = stackalloc nint[] { (nint)a, (nint)b, 0 };
            var (names, values) = AssetAdapter.ReadMorph((nint)pointers, 3);
            Assert.Equal([new string('a', 32), "arm", ""], names);
            Assert.Equal([0.5f, -2f, 0f], values);
            // Reaches the mesh instance; an invalid handle or a count below 1 reads nothing.
            AssetAdapter.PrefabSetMorph(&mesh, (nint)pointers, 3);
            ulong none = 0;
            AssetAdapter.PrefabSetMorph(&none, 1, 3);
            AssetAdapter.PrefabSetMorph(&mesh, 1, 0);
        }
    }

    [Fact]
    public void DownloadingStopsAtTheFirstDependencyThatAnswersOne()
    {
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
    public void CreateBeforeTheDataPathFailsClearlyAndLeavesTheSlotFree()
    {
        PrefabManager.Reset();
        Assert.Throws<InvalidOperationException>(() => AssetAdapter.PrefabCreate("prefab/a"));
        Assert.Equal(0u, AssetAdapter.m_GameDllObject[0]!.m_uID);
        Initialize();
        Assert.Equal(2ul, Create());
    }
}
