namespace Cradle.Engine.Archives;

/// <summary>One object of an archive: its kind, its name, the zip entry holding its bytes, and for clips the glTF animation to take.</summary>
public sealed record ArchiveIndexEntry(AssetKind Kind, string Name, string Entry, string? Animation = null);
