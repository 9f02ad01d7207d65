/*
 * Measures the time and allocation of AudioManager.PlayAudio relative to reading
 * AudioSource.IsPlaying. Run opens a dummy device, routes instance creation to a small pool, warms
 * both operations, then times each in its own loop of equal length, so the loop count cancels out
 * of the ratio. The camera, the scene and the audio manager are static state, hence the teardown
 * in the finally block.
 */
using System.Diagnostics;
using Cradle.Engine.Audio;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;
using Cradle.Host;
using static SDL.SDL3;

namespace Cradle.Bench;

/// <summary>
/// PlayAudio in a group, where every call silences the previous sound, releases its instance and starts the
/// next one on a device (SDL's dummy driver), against one is-playing query of a source.
/// </summary>
public sealed class AudioBench : IBench
{
    public string Name => "audio";

    public string Description => "PlayAudio with an exclusive group vs one is-playing query; bytes allocated per play";

    public int Run(string[] args)
    {
        // The hint has to be set before the device opens, as SDL picks its driver then.
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "dummy");
        if (!AudioDevice.Open())
        {
            Console.Error.WriteLine("audio: no device");
            return 1;
        }
        try
        {
            Camera.Main = new Node("Main Camera").AddComponent(new Camera { IsMain = true });
            var clip = new AudioClip("click", 44100, 1, new float[44100]);
            var asset = new PrefabAsset { m_strFileName = "click", m_Type = PrefabType.Audio, m_AllAssets = [clip] };
            var pool = new Stack<PrefabObject>();
            // Pop throws on an empty stack, so the pool size caps how many instances may be out at
            // once; OnDestroy below refills it.
            for (int i = 0; i < 4; i++)
            {
                pool.Push(new PooledSound(pool) { m_Asset = asset });
            }
            // The catalogue's own cost is left out: instances come from a pool.
            AudioInstances.Create = _ => pool.Pop();
            AudioManager.Initialize();
            AudioSource source = AudioManager.m_Audio[0].m_Audio;

            const int n = 200_000;
            for (int i = 0; i < 10_000; i++)
            {
                AudioManager.PlayAudio("click", 1, 3);
                _ = source.IsPlaying;
            }
            // This counter covers the current thread only. The Stopwatch created next is counted
            // too, but spread over 200,000 plays it vanishes in rounding.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < n; i++)
            {
                AudioManager.PlayAudio("click", 1, 3);
            }
            double play = watch.Elapsed.TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            watch.Restart();
            int playing = 0;
            for (int i = 0; i < n; i++)
            {
                // Summing the results uses each query's answer and lets the report show whether a
                // sound was in fact playing.
                playing += source.IsPlaying ? 1 : 0;
            }
            double query = watch.Elapsed.TotalMilliseconds;
            Results.Report(Name, $"PlayAudio(group) = {play / query:F1} x is-playing query; {(double)allocated / n:F2} bytes allocated per play ({playing} of {n} queries saw a sound)");
            return 0;
        }
        finally
        {
            AudioManager.Reset();
            SceneGraph.Clear();
            AudioDevice.Close();
        }
    }

    private sealed class PooledSound(Stack<PrefabObject> pool) : PrefabObject
    {
        protected override void OnCreate()
        {
        }

        /// <summary>
        /// Returning itself on destruction closes the cycle: the instance a play releases is
        /// available to a later Create.
        /// </summary>
        protected override void OnDestroy() => pool.Push(this);
    }
}
