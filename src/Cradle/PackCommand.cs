/*
 * Defines the pack command and carries out one of its four modes: manifest, listing, one archive
 * per clip, or a plain pack. Create registers the options and passes their values to Run. Run
 * refuses bad combinations first, then calls Packer or ModelListing and turns their exceptions
 * into exit codes. Results go to standard output, warnings and errors to standard error.
 */
using System.CommandLine;
using Cradle.Engine.Archives;
using Cradle.Pack;

namespace Cradle;

/// <summary>
/// <c>cradle pack OUT INPUT...</c> (one object per input, in order; kind of glTF inputs from OUT's name or
/// <c>--as KIND</c>; <c>--clip NAME</c> picks an anim archive's clip), <c>cradle pack --all-clips PREFIX FILE</c>
/// (one anim archive per clip), <c>cradle pack --list FILE</c> and <c>cradle pack --manifest OUT DEPS.json</c>.
/// Errors exit with 1, usage errors with 2; warnings go to standard error and do not fail the pack.
/// </summary>
internal static class PackCommand
{
    /// <summary>
    /// These option objects are also the keys by which Create reads the parsed values, so each must
    /// be both registered and looked up there.
    /// </summary>
    private static readonly Option<bool> s_Manifest = new("--manifest") { Description = "Write the dependency manifest archive OUT from DEPS.json." };
    private static readonly Option<string?> s_As = new("--as") { HelpName = "KIND", Description = "What glTF inputs become: node, skin or anim (texture, audio, shader check the inputs)." };
    private static readonly Option<string?> s_Clip = new("--clip") { HelpName = "NAME", Description = "The animation an anim archive takes (by name or index; default the first)." };
    private static readonly Option<bool> s_AllClips = new("--all-clips") { Description = "Pack every animation of FILE into its own anim archive, PREFIX + clip name + \".anim\"." };
    private static readonly Option<bool> s_List = new("--list") { Description = "List FILE's clips, meshes and materials; writes nothing." };

    public static Command Create()
    {
        var command = new Command("pack", "Build an asset archive from glTF, PNG/JPG, WAV/OGG and GLSL files.");
        // One argument takes all positional words because their meaning depends on the mode. Zero
        // is allowed here so that Run can answer a missing word with a message that fits the mode.
        var rest = new Argument<string[]>("ARGS") { Arity = ArgumentArity.ZeroOrMore, Description = "OUT INPUT..., PREFIX FILE with --all-clips, FILE with --list, or OUT DEPS.json with --manifest" };
        command.Options.Add(s_Manifest);
        command.Options.Add(s_As);
        command.Options.Add(s_Clip);
        command.Options.Add(s_AllClips);
        command.Options.Add(s_List);
        command.Arguments.Add(rest);
        command.SetAction(r => Run(r.GetValue(rest) ?? [], r.GetValue(s_Manifest), r.GetValue(s_As), r.GetValue(s_Clip), r.GetValue(s_AllClips), r.GetValue(s_List)));
        return command;
    }

    private static int Run(string[] args, bool manifest, string? asKind, string? clip, bool allClips, bool list)
    {
        // Counts the mode switches that are set; none means a plain pack, and two or more are
        // refused.
        if ((manifest ? 1 : 0) + (allClips ? 1 : 0) + (list ? 1 : 0) > 1)
        {
            return CommandLine.Usage("pack takes one of --manifest, --all-clips and --list.");
        }
        if (manifest && (args.Length != 2 || asKind != null || clip != null))
        {
            return CommandLine.Usage("pack --manifest wants OUT and DEPS.json, nothing else.");
        }
        if (list && (args.Length != 1 || asKind != null || clip != null))
        {
            return CommandLine.Usage("pack --list wants one FILE, nothing else.");
        }
        // --as and --clip are refused here because PackEveryClip sets the kind and the clip itself
        // for each archive.
        if (allClips && (args.Length != 2 || asKind != null || clip != null))
        {
            return CommandLine.Usage("pack --all-clips wants PREFIX and one glTF FILE, nothing else.");
        }
        // From here on args[0] exists in every mode, which the --clip check and the calls below
        // rely on.
        if (!manifest && !list && !allClips && args.Length < 2)
        {
            return CommandLine.Usage("pack wants OUT and at least one INPUT.");
        }
        AssetKind? kind = null;
        if (asKind != null)
        {
            // TryParse turns down the dependency manifest kind as well, so that archive is made
            // only through --manifest.
            if (!PackKind.TryParse(asKind, out AssetKind k))
            {
                return CommandLine.Usage($"--as wants node, skin, anim, texture, audio or shader, not '{asKind}'.");
            }
            kind = k;
        }
        // Without --as, the kind follows from OUT's name by the same rule Packer uses. "walk.anim"
        // passes; "prefab_anim" does not, because ForModel tests the prefab prefix first and gives
        // a node template.
        if (clip != null && (kind ?? PackKind.ForModel(Path.GetFileName(args[0]))) != AssetKind.AnimationClip)
        {
            return CommandLine.Usage("--clip is for anim archives (an OUT name ending in \"anim\", or --as anim).");
        }
        // Standard error keeps warnings out of the listing and the paths, which a script may read
        // from standard output.
        static void Warn(string message) => Console.Error.WriteLine($"cradle pack: warning: {message}");
        try
        {
            if (manifest)
            {
                Packer.PackManifest(args[0], args[1]);
            }
            else if (list)
            {
                foreach (string line in ModelListing.List(args[0], Warn))
                {
                    Console.WriteLine(line);
                }
            }
            else if (allClips)
            {
                // The whole list is returned before the loop starts, so paths are printed only
                // once the last clip's archive is written.
                foreach (string path in Packer.PackEveryClip(args[0], args[1], Warn))
                {
                    Console.WriteLine(path);
                }
            }
            else
            {
                // A null kind leaves the choice to Packer, and the order of the inputs becomes the
                // order of the objects in the archive.
                Packer.Pack(args[0], args[1..], new PackOptions(kind, clip, Warn));
            }
        }
        catch (PackException e)
        {
            // The message already names the input and the reason, so only the command's prefix is
            // added.
            Console.Error.WriteLine($"cradle pack: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cradle pack: cannot write {args[0]} ({e.Message})");
            return 1;
        }
        return 0;
    }
}
