using System.CommandLine;
using Cradle.Engine.Assets;
using Cradle.Pack;

namespace Cradle;

/// <summary>
/// <c>cradle pack OUT INPUT...</c> (one object per input, in order; kind of glTF inputs from OUT's name or
/// <c>--as KIND</c>) and <c>cradle pack --manifest OUT DEPS.json</c>. Errors exit with 1, usage errors with 2.
/// </summary>
internal static class PackCommand
{
    private static readonly Option<bool> s_Manifest = new("--manifest") { Description = "Write the dependency manifest archive OUT from DEPS.json." };
    private static readonly Option<string?> s_As = new("--as") { HelpName = "KIND", Description = "What glTF inputs become: node, skin or anim (texture, audio, shader check the inputs)." };

    public static Command Create()
    {
        var command = new Command("pack", "Build an asset archive from glTF, PNG/JPG, WAV/OGG and GLSL files.");
        var rest = new Argument<string[]>("ARGS") { Arity = ArgumentArity.ZeroOrMore, Description = "OUT INPUT..., or OUT DEPS.json with --manifest" };
        command.Options.Add(s_Manifest);
        command.Options.Add(s_As);
        command.Arguments.Add(rest);
        command.SetAction(r => Run(r.GetValue(rest) ?? [], r.GetValue(s_Manifest), r.GetValue(s_As)));
        return command;
    }

    private static int Run(string[] args, bool manifest, string? asKind)
    {
        if (manifest)
        {
            if (args.Length != 2 || asKind != null)
            {
                return CommandLine.Usage("pack --manifest wants OUT and DEPS.json, nothing else.");
            }
        }
        else if (args.Length < 2)
        {
            return CommandLine.Usage("pack wants OUT and at least one INPUT.");
        }
        AssetKind? kind = null;
        if (asKind != null)
        {
            if (!PackKind.TryParse(asKind, out AssetKind k))
            {
                return CommandLine.Usage($"--as wants node, skin, anim, texture, audio or shader, not '{asKind}'.");
            }
            kind = k;
        }
        try
        {
            if (manifest)
            {
                Packer.PackManifest(args[0], args[1]);
            }
            else
            {
                Packer.Pack(args[0], args[1..], kind);
            }
        }
        catch (PackException e)
        {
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
