using Cradle.Engine.Archives;
using Cradle.Engine.Gltf;
using Cradle.Engine.Scene;
using Cradle.Host;
using Cradle.Host.Abi;
using Cradle.Tests.Support;

namespace Cradle.Tests.Assets;

/// <summary>A fresh catalogue over a temporary data directory, with a stand-in module.</summary>
public abstract class AssetHostFixture : HostTest
{
    protected AssetHostFixture()
    {
        Platform.Module = Module;
        DataDir = Path.Combine(Path.GetTempPath(), $"cradle-assets-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(DataDir);
    }

    protected StandInModule Module { get; } = new();

    protected string DataDir { get; }

    /// <summary>Sets the data path and runs the catalogue's initialisation (after any "game" archive was put).</summary>
    protected void Initialize()
    {
        RenderManager.SetPath(DataDir + "/");
        Module.Calls.Clear();
    }

    protected void Put(string name, byte[] archive)
    {
        string path = Path.Combine(DataDir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, archive);
    }

    protected static byte[] Model() => Fixtures.Archive((AssetKind.NodeTemplate, "hero", ".gltf", Fixtures.Gltf(extras: false)));

    protected static byte[] Clip() => Fixtures.Archive((AssetKind.AnimationClip, "walk", ".gltf", Fixtures.Gltf(extras: false)));

    protected static byte[] Skin() => Fixtures.Archive((AssetKind.SkinMesh, "body", ".gltf", Fixtures.Gltf(extras: false)));

    /// <summary>Polls until nothing is loading (background opens finish on the thread pool).</summary>
    protected static void Pump() => PumpUntil(() => PrefabManager.m_Update.Count == 0);

    protected static void PumpUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("assets still loading");
            }
            PrefabManager.Update();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits until every background open in flight is done, without polling the catalogue.</summary>
    protected static void WaitForOpens()
    {
        foreach (PrefabAsset a in PrefabManager.m_Update.ToList())
        {
            a.m_Loading?.Wait();
        }
    }

    protected override void Cleanup()
    {
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
