namespace Cradle.DemoData.Gltf;

/// <summary>Up to four joint indices of one skinned vertex.</summary>
public readonly record struct Joints4(ushort A, ushort B, ushort C, ushort D);
