using Cradle.Engine.Audio;
using Cradle.Host;
using Xunit;

namespace Cradle.Tests.Audio;

/// <summary>
/// Stands in for the asset catalogue: named assets that are sounds, not sounds, or missing (never loaded),
/// and a log of every instance made and released, in order.
/// </summary>
internal sealed class FakeSounds
{
    private readonly Dictionary<string, PrefabAsset> m_Assets = [];

    public List<string> Log { get; } = [];

    /// <summary>Instances made and not yet released.</summary>
    public int Live { get; private set; }

    /// <summary>Adds a sound asset whose clip lasts <paramref name="seconds"/> (1 kHz mono, silent).</summary>
    public AudioClip AddSound(string name, double seconds = 1.0)
    {
        var clip = new AudioClip(name, 1000, 1, new float[(int)(seconds * 1000)]);
        m_Assets[name] = new PrefabAsset { m_strFileName = name, m_Type = PrefabType.Audio, m_AllAssets = [clip] };
        return clip;
    }

    /// <summary>Adds an asset that loads but whose first object is not a clip.</summary>
    public void AddNotSound(string name) =>
        m_Assets[name] = new PrefabAsset { m_strFileName = name, m_Type = PrefabType.Prefab, m_AllAssets = ["a template"] };

    public PrefabObject Create(string name)
    {
        // A name the catalogue does not know makes an instance whose asset never loads.
        if (!m_Assets.TryGetValue(name, out PrefabAsset? asset))
        {
            asset = new PrefabAsset { m_strFileName = name };
        }
        var obj = new Instance(this) { m_Asset = asset };
        asset.m_ListObject.Add(obj);
        Live++;
        Log.Add("create " + name);
        return obj;
    }

    private sealed class Instance(FakeSounds owner) : PrefabObject
    {
        private bool m_Released;

        protected override void OnCreate()
        {
        }

        protected override void OnDestroy()
        {
            Assert.False(m_Released, $"'{m_Asset.m_strFileName}' was released twice");
            m_Released = true;
            owner.Live--;
            owner.Log.Add("release " + m_Asset.m_strFileName);
        }
    }
}
