using System.Numerics;
using Cradle.Engine.Gui;
using Cradle.Engine.Logging;
using Cradle.Engine.Platform;
using Cradle.Engine.Rendering;
using Cradle.Engine.UserInput;
using Microsoft.Extensions.Logging;

namespace Cradle.Engine.Movie;

/// <summary>
/// The full-screen movie player. <see cref="Play"/> returns at once; from the next frame on the movie covers
/// the screen and the game is paused (no frame step, no scene, no GUI, game time stopped) until the movie
/// ends or, with <see cref="MovieControlMode.CancelOnInput"/>, the first new touch. YUV4MPEG2 files are
/// decoded in-process; other formats need the external decoder (<see cref="MovieDecoder"/>), and without
/// one a warning is logged, a note shown on screen, and the game goes on.
/// </summary>
public static class FullScreenMovie
{
    // Frame steps add up in floats; a hair of slack keeps a 1/30 s step on one picture per frame.
    private const double Epsilon = 1e-4;

    private static readonly ILogger s_Log = EngineLog.For("Movie");
    private static IMovieSource? s_Stream;
    private static MovieFrame? s_Frame;
    private static string s_Name = "";
    private static Vector3 s_Background;
    private static MovieControlMode s_Controls;
    private static MovieScalingMode s_Scaling;
    private static float s_SavedTimeScale = 1f;
    private static double s_Clock;
    private static bool s_Started;

    public static bool IsPlaying => s_Stream != null;

    /// <summary>Pictures shown of the movie playing (or of the last one).</summary>
    public static int FramesShown { get; private set; }

    /// <summary>
    /// Starts a movie. An absolute name is used as it is, a relative one against the working directory;
    /// names with a scheme ("http://…") are not played. False when nothing plays (the reason is logged).
    /// </summary>
    public static bool Play(string path, Vector3 background, MovieControlMode controlMode, MovieScalingMode scalingMode)
    {
        Stop();
        if (path.Length == 0 || path.Contains("://", StringComparison.Ordinal))
        {
            s_Log.LogError("Movie '{Name}' not played: only local file names are supported.", path);
            return false;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            s_Log.LogError("Movie '{Name}' not played: {Reason}", path, e.Message);
            return false;
        }
        if (!File.Exists(full))
        {
            s_Log.LogError("Movie '{Name}' not played: no such file ({Path}).", path, full);
            return false;
        }
        s_Stream = OpenSource(path, full);
        if (s_Stream == null)
        {
            return false;
        }
        s_Name = path;
        s_Background = background;
        s_Controls = controlMode;
        s_Scaling = scalingMode;
        s_Frame = null;
        s_Clock = 0;
        s_Started = false;
        FramesShown = 0;
        s_SavedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        // The decoders must not outlive the loop.
        GameLoop.ShuttingDown -= Stop;
        GameLoop.ShuttingDown += Stop;
        s_Log.LogInformation("Movie '{Name}' playing ({Source}).", path, s_Stream is Y4mSource ? "YUV4MPEG2, decoded in-process" : "through the decoder program");
        return true;
    }

    /// <summary>Ends the movie now; the game resumes with the next frame.</summary>
    public static void Stop()
    {
        if (s_Stream == null)
        {
            return;
        }
        if (s_Frame is MovieFrame f)
        {
            s_Stream.Recycle(f);
        }
        s_Stream.Dispose();
        s_Stream = null;
        s_Frame = null;
        Time.TimeScale = s_SavedTimeScale;
    }

    /// <summary>
    /// One frame of the loop while a movie plays: true when the movie took the frame (the loop then skips
    /// the game's part of it), false when no movie plays or it has just played to its end.
    /// </summary>
    internal static bool Step()
    {
        IMovieSource? stream = s_Stream;
        if (stream == null)
        {
            return false;
        }
        if (s_Controls == MovieControlMode.CancelOnInput && TouchBegan())
        {
            s_Log.LogInformation("Movie '{Name}' ended by a touch.", s_Name);
            // The touch belongs to the movie: the game resumes with the next frame.
            if (Graphics.Gl is Silk.NET.OpenGL.GL g)
            {
                MovieQuad.Draw(g, s_Frame, false, s_Background, s_Scaling);
            }
            Stop();
            return true;
        }
        // Deterministic runs wait for the decoder; others show what is ready.
        TimeSpan wait = Time.FixedStep != null ? TimeSpan.FromSeconds(5) : TimeSpan.Zero;
        if (s_Started)
        {
            s_Clock += Time.UnscaledDeltaTime;
        }
        bool fresh = false;
        int due = (int)(s_Clock * stream.FrameRate + Epsilon) + 1;
        while (FramesShown < due && stream.TryTake(wait, out MovieFrame next))
        {
            if (s_Frame is MovieFrame old)
            {
                stream.Recycle(old);
            }
            s_Frame = next;
            FramesShown++;
            fresh = true;
            if (!s_Started)
            {
                s_Started = true;
                stream.StartSound();
            }
        }
        // The last picture stays up for its whole time.
        if (stream.Ended && s_Clock * stream.FrameRate + Epsilon >= FramesShown)
        {
            if (FramesShown == 0)
            {
                s_Log.LogError("Movie '{Name}' could not be decoded: {Reason}", s_Name, stream.Error ?? "the decoder gave no pictures");
            }
            else if (stream.Error != null)
            {
                s_Log.LogWarning("Movie '{Name}' ended early after {Frames} pictures: {Reason}", s_Name, FramesShown, stream.Error);
            }
            else
            {
                s_Log.LogInformation("Movie '{Name}' ended after {Frames} pictures.", s_Name, FramesShown);
            }
            Stop();
            return false;
        }
        if (Graphics.Gl is Silk.NET.OpenGL.GL gl)
        {
            MovieQuad.Draw(gl, s_Frame, fresh, s_Background, s_Scaling);
        }
        return true;
    }

    // The engine's own reader where it knows the format, else the external decoder; null when neither can play it.
    private static IMovieSource? OpenSource(string name, string full)
    {
        try
        {
            bool y4m;
            using (var probe = File.OpenRead(full))
            {
                y4m = Y4mHeader.Sniff(probe);
            }
            if (y4m)
            {
                return Y4mSource.Open(full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            s_Log.LogError("Movie '{Name}' not played: {Reason}", name, e.Message);
            return null;
        }
        string? decoder = MovieDecoder.Find();
        if (decoder == null)
        {
            // A machine without the optional decoder is not a fault of the game: warn, and say so on screen.
            s_Log.LogWarning("Movie '{Name}' not played: no movie decoder is installed for this format (install the ffmpeg program; YUV4MPEG2 files play without it).", name);
            ScreenNotes.Show($"Movie not played: {Path.GetFileName(name)} needs the ffmpeg program");
            return null;
        }
        try
        {
            return DecoderProcessSource.Start(decoder, full);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            s_Log.LogError("Movie '{Name}' not played: the decoder {Decoder} could not start: {Reason}", name, decoder, e.Message);
            return null;
        }
    }

    private static bool TouchBegan()
    {
        foreach (Touch t in Input.Touches)
        {
            if (t.Phase == TouchPhase.Began)
            {
                return true;
            }
        }
        return false;
    }
}
