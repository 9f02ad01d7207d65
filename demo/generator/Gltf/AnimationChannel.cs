namespace Cradle.DemoData.Gltf;

/// <summary>One animated property of one node: "rotation" (x, y, z, w per key) or "translation" (x, y, z).</summary>
public sealed record AnimationChannel(int Node, string Path, float[] Values);
