namespace Cradle.Engine.Movie;

/// <summary>One decoded picture: RGBA rows, top row first.</summary>
internal readonly record struct MovieFrame(byte[] Pixels, int Width, int Height);
