namespace Cradle.Engine.Movie;

/// <summary>How a movie's picture meets the screen.</summary>
public enum MovieScalingMode
{
    /// <summary>The whole picture is visible, with bars where the aspect ratios differ.</summary>
    AspectFit,

    /// <summary>The screen is covered; the picture's edges may be cut.</summary>
    AspectFill,

    /// <summary>The picture is stretched to the screen.</summary>
    Fill,
}
