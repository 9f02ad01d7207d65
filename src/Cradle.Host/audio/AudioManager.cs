namespace Cradle.Host;

// Not built yet: every entry accepts its arguments and does nothing (neutral result).
public static unsafe class AudioManager
{
    public static void Initialize() { }

    /// <summary>Frame step: releases effects whose sound is over.</summary>
    public static void Update() { }

    public static void PlayAudio(string? strFileName, float fVolume, int nExclusiveID) {}
    public static void PlayMusic(string? strFileName, float fVolume) {}
    public static void SetVolume(float fVolume, int bIsMusic) {}
    public static void Pause(int bPause) {}
    public static void Stop(string? strFileName) {}
}
