/*
 * Builds the audio snapshot by reading AudioManager's static state: one row for each filled
 * channel slot, plus the music source as a separate row with index -1 and group 0. With no music
 * source it returns an empty model before any channel is read.
 */
using Cradle.Engine.Audio;

namespace Cradle.Host.Debugging.Inspector;

internal static partial class ModelCapture
{
    private static AudioModel Audio()
    {
        AudioSource? music = AudioManager.m_Music;
        if (music == null)
        {
            return new AudioModel(false, false, [], null);
        }
        var channels = new List<AudioModel.Source>(AudioManager.ChannelCount);
        for (int i = 0; i < AudioManager.m_Audio.Length; i++)
        {
            // The row keeps the slot number i, so empty slots leave gaps.
            if (AudioManager.m_Audio[i] is AudioManager.AudioInfo info)
            {
                channels.Add(Source(i, info.m_Audio, info.m_Object, info.m_nExclusiveID));
            }
        }
        // The module's pause switches the music source off.
        return new AudioModel(true, !music.Enabled, channels, Source(-1, music, AudioManager.m_MusicObject, 0));
    }

    private static AudioModel.Source Source(int index, AudioSource source, PrefabObject? obj, int group) =>
        new(index, obj?.m_Asset?.m_strFileName, group, source.Volume, source.Time, source.Loop, source.IsPlaying);
}
