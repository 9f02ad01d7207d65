using System.Text;
using Cradle.Engine;
using Cradle.Engine.Platform;
using Cradle.Engine.Scene;
using Cradle.Engine.UserInput;
using Cradle.Host;

namespace Cradle.Tests.SystemServices;

/// <summary>
/// A stand-in decoder (a shell script speaking the decoder's output formats) and a headless run of the loop
/// whose one behaviour asks for a movie in its first frame step.
/// </summary>
public sealed class MovieFixture : IDisposable
{
    public MovieFixture()
    {
        Directory.CreateDirectory(Dir);
    }

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "cradle-movie-" + Guid.NewGuid().ToString("N"));

    public string ArgsFile => Path.Combine(Dir, "args.txt");

    /// <summary>Writes the stand-in: <paramref name="pictures"/> 4x2 pictures, top row red, bottom row blue.</summary>
    public string Decoder(int pictures)
    {
        string red = string.Concat(Enumerable.Repeat("\\377\\000\\000\\377", 4));
        string blue = string.Concat(Enumerable.Repeat("\\000\\000\\377\\377", 4));
        string script = $$"""
            #!/bin/sh
            for a in "$@"; do printf '%s\n' "$a"; done >> '{{ArgsFile}}'
            echo --- >> '{{ArgsFile}}'
            case " $* " in *" s16le "*) head -c 19200 /dev/zero; exit 0;; esac
            i=0
            while [ $i -lt {{pictures}} ]; do
              printf 'P7\nWIDTH 4\nHEIGHT 2\nDEPTH 4\nMAXVAL 255\nTUPLTYPE RGB_ALPHA\nENDHDR\n'
              printf '{{red}}{{blue}}' || exit 0
              i=$((i+1))
            done
            """;
        string path = Path.Combine(Dir, "decoder.sh");
        File.WriteAllText(path, script.Replace("\r", ""));
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }

    public string MovieFile(string name = "clip.mp4")
    {
        string path = Path.Combine(Dir, name);
        File.WriteAllBytes(path, Encoding.ASCII.GetBytes("not really a movie"));
        return path;
    }

    /// <summary>The decoder's arguments, one list per start.</summary>
    public List<List<string>> Calls()
    {
        var calls = new List<List<string>>();
        var current = new List<string>();
        foreach (string line in File.ReadAllLines(ArgsFile))
        {
            if (line == "---")
            {
                calls.Add(current);
                current = [];
            }
            else
            {
                current.Add(line);
            }
        }
        return calls;
    }

    /// <summary>Runs <paramref name="frames"/> frames of 1/30 s at 64x64; the movie is asked for in frame 1.</summary>
    public MovieProbe Run(string movie, long frames, string? input = null)
    {
        SceneGraph.Clear();
        var probe = new MovieProbe(movie);
        var options = new EngineOptions
        {
            Width = 64,
            Height = 64,
            Headless = true,
            Frames = frames,
            FixedStep = 1.0 / 30,
            ScreenshotPath = Path.Combine(Dir, "last.png"),
            Input = input == null ? null : InputScript.Parse(input),
        };
        int rc = GameLoop.Run(options, () => new Node("probe").AddComponent(probe));
        if (rc != 0)
        {
            throw new InvalidOperationException("The loop did not run: " + rc);
        }
        probe.LastFrame = GameLoop.LastFrame;
        SceneGraph.Clear();
        return probe;
    }

    // The scene the run left is cleared by the test that owns this.
    public void Dispose() => Directory.Delete(Dir, recursive: true);
}

/// <summary>Asks for the movie in its first frame step and counts the frame steps it gets.</summary>
public sealed class MovieProbe(string movie) : Behaviour
{
    public int Updates { get; private set; }

    public byte[]? LastFrame { get; set; }

    public override void Update()
    {
        if (++Updates == 1)
        {
            SystemInfoManager.SystemMovie(movie);
        }
    }

    /// <summary>RGBA of the pixel at (x, y) of the last frame, y down.</summary>
    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        int i = (y * 64 + x) * 4;
        return (LastFrame![i], LastFrame[i + 1], LastFrame[i + 2]);
    }
}
