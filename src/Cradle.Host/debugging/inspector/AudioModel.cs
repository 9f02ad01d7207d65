namespace Cradle.Host.Debugging.Inspector;

/// <summary>The ten effect channels, the music source, and whether the module paused the sound.</summary>
public sealed record AudioModel(bool Initialized, bool Paused, IReadOnlyList<AudioModel.Source> Channels, AudioModel.Source? Music)
{
    /// <summary>Name: the asset of the sound playing or last played (null for none); time in seconds.</summary>
    public sealed record Source(int Index, string? Name, int Group, float Volume, double Time, bool Looping, bool Playing);
}
