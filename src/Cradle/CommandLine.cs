/*
 * Builds the command tree, parses the arguments and returns the process exit code. The run options
 * sit both on the root and on the run subcommand, with RunOptions.Invoke as the action of both;
 * PackCommand supplies the pack subcommand. Parse errors are printed and end with code 2 before
 * any action starts. The remaining methods are helpers with which the commands check values and
 * report usage errors.
 */
using System.CommandLine;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Cradle;

/// <summary><c>cradle [run] [options]</c> and <c>cradle pack …</c>. Usage errors exit with code 2.</summary>
public static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>The game module cannot be loaded or lacks an export.</summary>
    public const int ModuleError = 3;

    public static int Run(string[] args)
    {
        var root = new RootCommand("Cradle: a desktop host for native game modules.");
        // Makes "cradle --frames 5" and "cradle run --frames 5" equivalent: both commands hold the
        // same option objects, so Invoke reads either one alike.
        RunOptions.AddTo(root);
        root.SetAction(RunOptions.Invoke);

        var run = new Command("run", "Run a game module (the default).");
        RunOptions.AddTo(run);
        run.SetAction(RunOptions.Invoke);
        root.Subcommands.Add(run);

        root.Subcommands.Add(PackCommand.Create());

        ParseResult parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
            {
                Console.Error.WriteLine($"cradle: {Plain(error.Message)}");
            }
            Console.Error.WriteLine("Try 'cradle --help'.");
            return UsageError;
        }
        return parsed.Invoke();
    }

    /// <summary>
    /// Matches the parser's English wording and picks out value, option and type. A message worded
    /// otherwise does not match, and Plain returns it unchanged.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex s_Unparsed =
        new(@"^Cannot parse argument '(?<value>.*)' for option '(?<option>[^']+)' as expected type '(?<type>[^']+)'\.?$");

    /// <summary>The parser's message without .NET type names: "--frames wants a whole number, not 'abc'".</summary>
    internal static string Plain(string message)
    {
        var m = s_Unparsed.Match(message);
        if (!m.Success)
        {
            return message;
        }
        string type = m.Groups["type"].Value;
        // Works by substring, so Int32 and Int64 both count as whole numbers, also when the type
        // name is wrapped in a nullable.
        string wants = type.Contains("Int", StringComparison.Ordinal) ? "a whole number" :
            type.Contains("Double", StringComparison.Ordinal) || type.Contains("Single", StringComparison.Ordinal) ? "a number" : "another value";
        return $"{m.Groups["option"].Value} wants {wants}, not '{m.Groups["value"].Value}'.";
    }

    /// <summary>
    /// NumberStyles.None allows digits only, without signs or spaces. "1280x720" gives 1280 and
    /// 720; "1280x720x2" splits into three parts and fails, and "0x720" fails the range. Use the
    /// out values only on true, since a failed range check leaves the parsed numbers in them.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        string[] p = text.Split('x', 'X');
        return p.Length == 2
            && int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= 16384 && height is >= 1 and <= 16384;
    }

    /// <summary>
    /// Enum.TryParse also takes numbers: "2" gives Information, while "99" parses too and is turned
    /// away only by IsDefined.
    /// </summary>
    internal static bool TryParseLogLevel(string text, out LogLevel level) =>
        Enum.TryParse(text, ignoreCase: true, out level) && Enum.IsDefined(level);

    /// <summary>Why <paramref name="path"/> cannot be written by <paramref name="option"/>, or null when it can be tried.</summary>
    internal static string? CheckOutputFile(string option, string? path)
    {
        if (path == null)
        {
            return null;
        }
        if (string.IsNullOrWhiteSpace(path))
        {
            return $"{option} wants a file name.";
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option}: '{path}' is not a usable file name ({e.Message}).";
        }
        // Looks at the path without opening or creating anything, so an existing file is accepted
        // and a refused write shows only when the file is written.
        if (Directory.Exists(full))
        {
            return $"{option}: '{path}' is a folder, not a file.";
        }
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder))
        {
            return $"{option}: the folder '{folder}' does not exist.";
        }
        return null;
    }

    /// <summary>
    /// Returns the code so that a caller can report and leave in one statement.
    /// </summary>
    internal static int Usage(string message)
    {
        Console.Error.WriteLine($"cradle: {message}");
        return UsageError;
    }
}
