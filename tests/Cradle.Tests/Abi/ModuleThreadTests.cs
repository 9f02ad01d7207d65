/*
 * Calls raw entries of the callback table from the module's update, which runs on the driving
 * thread, and then from a second thread started inside that update. The refusal shows in three
 * places: the create calls answer 0, the objects stay as the driving thread left them, and the log
 * holds one error per callback. The update joins its thread before returning, so the assertions
 * read lists and slots that nothing is still writing.
 */
using System.Numerics;
using System.Text;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Tests.Assets;
using Cradle.Tests.Support;

namespace Cradle.Tests.Abi;

/// <summary>Entries refuse calls from any thread but the one that drives the module: neutral result, one log line per callback.</summary>
public sealed unsafe class ModuleThreadTests : AssetHostFixture
{
    [Fact]
    public void Calls_from_a_thread_of_the_modules_own_are_refused_and_logged_once_per_callback()
    {
        Put("prefab/hero", Model());
        Initialize();
        nint[] entries = CallbackTable.Entries;
        var create = (delegate* unmanaged[Cdecl]<byte*, ulong>)entries[CallbackSlot.PrefabCreate];
        var setPosition = (delegate* unmanaged[Cdecl]<ulong*, float, float, float, void>)entries[CallbackSlot.PrefabSetPosition];
        byte[] name = Encoding.UTF8.GetBytes("prefab/hero\0");
        ulong hero = 0;
        var answers = new List<ulong>();
        Module.OnUpdate = () =>
        {
            fixed (byte* n = name)
            {
                hero = create(n);
            }
            // The module's own thread hammers the table while the host goes on with its frame.
            var other = new Thread(() =>
            {
                ulong h = hero;
                fixed (byte* n = name)
                {
                    for (int i = 0; i < 1000; i++)
                    {
                        // Were this call let through, the object would move to (5, 6, 7).
                        setPosition(&h, 5, 6, 7);
                        answers.Add(create(n));
                    }
                }
            });
            other.Start();
            other.Join();
        };
        using var log = new LogCapture();
        Platform.GameDll_Update(0, -1, -1, 0, 0, 0, 0, 0);
        // The one-line limit spans frames: 2 × 1000 refused calls per callback still give one
        // error each.
        Platform.GameDll_Update(0, -1, -1, 0, 0, 0, 0, 0);

        Assert.All(answers, a => Assert.Equal(0ul, a));
        // One object per frame, from the create on the driving thread.
        Assert.Equal(2, AssetAdapter.m_GameDllObject.Count(s => s != null && s.m_uID != 0));
        ulong h = hero;
        Assert.Equal(Vector3.Zero, ((ObjectMesh)AssetAdapter.GetGameDllObject(&h)!).m_Position);
        // The loop calls setPosition first, so its error comes first.
        Assert.Equal(["PrefabSetPosition", "PrefabCreate"], log.Errors.Select(e => e.Split(' ')[0]));
        Assert.All(log.Errors, e => Assert.Contains("not on the thread that drives the module", e));

        // The driving thread is unaffected.
        setPosition(&h, 1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), ((ObjectMesh)AssetAdapter.GetGameDllObject(&h)!).m_Position);
    }
}
