namespace Cradle.DemoData;

/// <summary>One archive to build: its name in the data directory and the source files that go into it.</summary>
/// <param name="Kind">a kind to force with <c>--as</c>, or null to let the name decide</param>
/// <param name="IsManifest">the dependency manifest, packed with <c>--manifest</c></param>
public sealed record SourceAsset(string Archive, IReadOnlyList<string> Files, string? Kind = null, bool IsManifest = false);
