namespace Cradle.Engine.Movie;

/// <summary>
/// Where a playing movie's pictures come from. Pictures are decoded ahead on a thread of the source's own;
/// every member is called from the main thread.
/// </summary>
internal interface IMovieSource : IDisposable
{
    /// <summary>Pictures per second of the source's stream.</summary>
    double FrameRate { get; }

    /// <summary>True once the last picture has been taken.</summary>
    bool Ended { get; }

    /// <summary>Why decoding stopped early, or null.</summary>
    string? Error { get; }

    /// <summary>The next picture; waits up to <paramref name="wait"/> for the decoder.</summary>
    bool TryTake(TimeSpan wait, out MovieFrame frame);

    /// <summary>Hands a picture's buffer back for reuse.</summary>
    void Recycle(MovieFrame frame);

    /// <summary>Sound starts with the first picture shown, so the two begin together.</summary>
    void StartSound();
}
