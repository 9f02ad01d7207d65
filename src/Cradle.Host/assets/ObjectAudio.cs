namespace Cradle.Host;

/// <summary>One use of an audio clip; the audio manager reads the clip from the asset.</summary>
public sealed class ObjectAudio : PrefabObject
{
    protected override void OnCreate()
    {
    }

    protected override void OnDestroy()
    {
    }
}
