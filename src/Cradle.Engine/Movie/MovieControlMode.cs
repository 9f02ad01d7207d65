namespace Cradle.Engine.Movie;

/// <summary>What the viewer can do while a full-screen movie plays. Neither mode draws controls.</summary>
public enum MovieControlMode
{
    /// <summary>The first touch (or click, the mouse being touch 0) ends the movie.</summary>
    CancelOnInput,

    /// <summary>The movie plays to its end.</summary>
    Hidden,
}
