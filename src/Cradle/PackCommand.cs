using System.CommandLine;

namespace Cradle;

/// <summary><c>cradle pack OUT INPUT...</c>: builds an asset archive.</summary>
internal static class PackCommand
{
    public static Command Create()
    {
        var command = new Command("pack", "Build an asset archive from glTF, PNG/JPG, WAV/OGG and GLSL files.");
        var rest = new Argument<string[]>("args") { Arity = ArgumentArity.ZeroOrMore };
        command.Arguments.Add(rest);
        command.SetAction(_ =>
        {
            Console.Error.WriteLine("cradle pack: not built yet.");
            return 1;
        });
        return command;
    }
}
