namespace Cradle.Engine.Movie;

/// <summary>Finds the movie decoder: the <c>ffmpeg</c> program on the search path.</summary>
public static class MovieDecoder
{
    /// <summary>Use this program instead of searching (tests give a stand-in); null searches PATH.</summary>
    public static string? Program { get; set; }

    /// <summary>The decoder's full path, or null when none is installed.</summary>
    public static string? Find()
    {
        if (Program != null)
        {
            return File.Exists(Program) ? Program : null;
        }
        string name = OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg";
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || IsExecutable(candidate)))
            {
                return candidate;
            }
        }
        return null;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool IsExecutable(string path) =>
        (File.GetUnixFileMode(path) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
}
