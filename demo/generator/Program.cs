using Cradle.DemoData;

// cradle-demodata SOURCES [--cradle CRADLE_DLL --data DATA_DIR]
//   writes the demo's glTF, PNG, WAV and dependency sources into SOURCES; with --cradle and --data it
//   also packs them into DATA_DIR with `cradle pack`.
if (args.Length < 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: cradle-demodata SOURCES [--cradle CRADLE_DLL --data DATA_DIR]");
    return 2;
}
string sources = Path.GetFullPath(args[0]);
string? cradle = Option(args, "--cradle");
string? data = Option(args, "--data");

var assets = DemoAssets.Write(sources);
string? problem = GltfCheck.Validate(assets);
if (problem != null)
{
    Console.Error.WriteLine($"cradle-demodata: {problem}");
    return 1;
}
Console.WriteLine($"cradle-demodata: wrote {assets.Count} sources to {sources}");
if (cradle == null || data == null)
{
    return 0;
}
int packed = new Packer(cradle, Path.GetFullPath(data)).PackAll(assets);
if (packed == 0)
{
    // Not an archive: the movie is a plain file the module hands to the host's movie player.
    IntroMovie.Write(Path.Combine(Path.GetFullPath(data), IntroMovie.FileName));
}
return packed;

static string? Option(string[] args, string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
