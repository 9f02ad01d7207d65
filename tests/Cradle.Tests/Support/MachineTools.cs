using System.Diagnostics;

namespace Cradle.Tests.Support;

/// <summary>
/// The programs people make art and sound with, run at test time so the readers see files from the world.
/// A missing program fails the test with the Debian package to install (CI installs them), never skips it.
/// </summary>
public static class MachineTools
{
    private static readonly Lazy<string?> s_Magick = new(FindImageMagick);

    /// <summary>ImageMagick's convert (or magick) with <paramref name="args"/>.</summary>
    public static void ImageMagick(params string[] args) =>
        _ = Run(s_Magick.Value ?? throw Missing("ImageMagick (convert or magick)", "imagemagick"), args);

    public static void Sox(params string[] args) => _ = Run(OnPath("sox") ?? throw Missing("sox", "sox"), args);

    public static void Oggenc(params string[] args) => _ = Run(OnPath("oggenc") ?? throw Missing("oggenc", "vorbis-tools"), ["-Q", .. args]);

    public static void Ffmpeg(params string[] args) => _ = Run(OnPath("ffmpeg") ?? throw Missing("ffmpeg", "ffmpeg"), ["-nostdin", "-v", "error", "-y", .. args]);

    private static Xunit.Sdk.XunitException Missing(string program, string package) =>
        new($"{program} is not installed: install the Debian package '{package}' (.ci/run does)");

    /// <summary>sox writing to its standard output (a pipe: it cannot go back to fill in sizes) into <paramref name="path"/>.</summary>
    public static void SoxThroughPipe(string path, params string[] args) =>
        File.WriteAllBytes(path, Run(OnPath("sox") ?? throw Missing("sox", "sox"), args));

    private static byte[] Run(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var output = new MemoryStream();
        Task copy = p.StandardOutput.BaseStream.CopyToAsync(output);
        Task<string> err = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"{program} did not end within a minute");
        }
        copy.Wait();
        if (p.ExitCode != 0)
        {
            throw new Xunit.Sdk.XunitException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {err.Result}");
        }
        return output.ToArray();
    }

    // ImageMagick 7 is `magick`; 6 is `convert`, a name other programs and wrapper scripts also use, so only a
    // compiled program that says it is ImageMagick counts.
    private static string? FindImageMagick()
    {
        if (OnPath("magick") is string magick)
        {
            return magick;
        }
        IEnumerable<string> candidates = Dirs().Select(d => Path.Combine(d, "convert")).Append("/usr/bin/convert").Distinct();
        return candidates.FirstOrDefault(c => File.Exists(c) && IsElf(c) && SaysImageMagick(c));
    }

    private static bool IsElf(string path)
    {
        string real = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        Span<byte> head = stackalloc byte[4];
        using FileStream f = File.OpenRead(real);
        return f.ReadAtLeast(head, 4, throwOnEndOfStream: false) == 4 && head.SequenceEqual((ReadOnlySpan<byte>)[0x7F, (byte)'E', (byte)'L', (byte)'F']);
    }

    private static bool SaysImageMagick(string program)
    {
        var psi = new ProcessStartInfo(program, "-version") { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text.Contains("ImageMagick", StringComparison.Ordinal);
    }

    private static string? OnPath(string name) => Dirs().Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static IEnumerable<string> Dirs() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
}
