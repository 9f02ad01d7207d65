using System.Text;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Tests.Assets;

namespace Cradle.Tests.Abi;

/// <summary>
/// A failure inside a callback is parked and belongs to the outermost call into the module: calls nested
/// inside a host operation (GameDll_FixFileError inside PrefabCreate and SetPath) do not rethrow it, and a
/// host operation cut off by a nested failure leaves no half-made asset behind.
/// </summary>
public sealed unsafe class ParkedFailureTests : AssetHostFixture
{
    private static readonly nint[] s_Entries = CallbackTable.Entries;

    private static ulong PrefabCreate(string name)
    {
        fixed (byte* p = Encoding.UTF8.GetBytes(name + "\0"))
        {
            return ((delegate* unmanaged[Cdecl]<byte*, ulong>)s_Entries[CallbackSlot.PrefabCreate])(p);
        }
    }

    private static int PrefabComplete(ulong handle) =>
        ((delegate* unmanaged[Cdecl]<ulong*, int>)s_Entries[CallbackSlot.PrefabComplete])(&handle);

    private void SetPath()
    {
        fixed (byte* p = Encoding.UTF8.GetBytes(DataDir + "/\0"))
        {
            ((delegate* unmanaged[Cdecl]<byte*, void>)s_Entries[CallbackSlot.SetPath])(p);
        }
    }

    private static void Frame() => Platform.GameDll_Update(0, -1, -1, 0, 0, 0, 0, 0);

    [Fact]
    public void A_failed_callback_is_rethrown_once_by_the_frame_and_later_loads_in_that_frame_complete()
    {
        Put("prefab/hero", Model());
        ulong hero = 0;
        Module.OnUpdate = () =>
        {
            PrefabCreate("prefab/early");          // before the data path: fails and is parked
            SetPath();
            hero = PrefabCreate("prefab/hero");
        };
        var e = Assert.Throws<InvalidOperationException>(Frame);
        Assert.Contains("before the data path was set", e.Message);
        Assert.False(CallbackFault.Pending);

        // SetPath finished its own loading: the shader package was looked at and settled (missing: failed).
        Assert.True(PrefabManager.GetAsset(PrefabManager.ShaderPackage)?.m_bFailed);
        Pump();
        Assert.Equal(1, PrefabComplete(hero));
        ulong again = 0;
        Module.OnUpdate = () => again = PrefabCreate("prefab/hero");
        Frame();
        Assert.Equal(1, PrefabComplete(again));
        Assert.Equal(0u, AssetAdapter.AssetLoadingCount());
    }

    [Fact]
    public void A_create_cut_off_by_a_failing_nested_call_leaves_nothing_half_made()
    {
        Put("prefab/hero", Model());
        Initialize();
        ulong first = 1;
        Module.FixFileErrorFails = new EntryPointNotFoundException("no GameDll_FixFileError");
        Module.OnUpdate = () => first = PrefabCreate("prefab/hero");
        Assert.Throws<EntryPointNotFoundException>(Frame);
        Assert.Equal(0ul, first);
        Assert.Null(PrefabManager.GetAsset("prefab/hero"));
        Assert.Equal(0, AssetAdapter.m_GameDllObject.Count(s => s != null && s.m_uID != 0));

        // Once the module answers again, the same name loads.
        Module.FixFileErrorFails = null;
        ulong second = 0;
        Module.OnUpdate = () => second = PrefabCreate("prefab/hero");
        Frame();
        Pump();
        Assert.Equal(1, PrefabComplete(second));
    }
}
