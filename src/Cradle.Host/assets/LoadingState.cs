namespace Cradle.Host;

/// <summary>Where an asset's loading stands; the outcome is told by its fields, not by this.</summary>
public enum LoadingState
{
    Idle = 0,
    Downloading = 1,
    LoadingDepends = 2,
    Loading = 3,
}
