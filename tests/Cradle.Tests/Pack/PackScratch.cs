using Cradle.Engine.Archives;
using Cradle.Engine.Assets;
using Cradle.Pack;
using Cradle.Tests.Support;

namespace Cradle.Tests.Pack;

/// <summary>A folder for inputs and archives, packing with warnings collected, and loading as the host does.</summary>
public abstract class PackScratch : HostTest
{
    private readonly List<AssetArchive> m_Opened = [];

    protected string Dir { get; } = Path.Combine(Path.GetTempPath(), $"cradle-scratch-{Environment.ProcessId}-{Guid.NewGuid():N}");

    protected List<string> Warnings { get; } = [];

    protected PackScratch() => Directory.CreateDirectory(Dir);

    protected override void Cleanup()
    {
        m_Opened.ForEach(a => a.Unload());
        Directory.Delete(Dir, recursive: true);
    }

    protected string In(string name) => Path.Combine(Dir, name);

    protected string Out(string name) => Path.Combine(Dir, "data", name);

    /// <summary>Packs <paramref name="inputs"/> into the data archive <paramref name="archive"/> and loads its objects.</summary>
    protected object[] PackAndLoad(string archive, params string[] inputs)
    {
        Packer.Pack(Out(archive), inputs, new PackOptions(Warn: Warnings.Add));
        AssetArchive opened = AssetArchive.Open(Out(archive), archive) ?? throw new Xunit.Sdk.XunitException($"{archive} failed to open");
        m_Opened.Add(opened);
        return opened.LoadAllAssets();
    }
}
