namespace Cradle.Engine.Archives;

/// <summary>
/// An object decoded off the main thread. <see cref="Complete"/> runs on the main thread (scene nodes and
/// shader registration live there) and returns the archive's object.
/// </summary>
internal abstract class PendingObject
{
    public abstract object Complete(AssetArchive archive);
}

/// <summary>An object that is whole once decoded (texture, clip, audio, manifest, skin record).</summary>
internal sealed class ReadyObject(object value) : PendingObject
{
    public object Value { get; } = value;

    public override object Complete(AssetArchive archive) => Value;
}
