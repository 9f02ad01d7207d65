using System.Numerics;
using Cradle.Engine.Rendering;
using Cradle.Engine.Scene;

namespace Cradle.Engine.Animation;

/// <summary>
/// The bone matrices a skinned renderer is drawn with: for bone i, the mesh's inverse bind pose, then the
/// bone node's world transform, then back into the renderer node's space, so the renderer's own world
/// matrix finishes the job as for any mesh. Row vectors, as everywhere in the engine.
/// </summary>
public static class Skinning
{
    /// <summary>Bones a skinned mesh may use (the size of the shader's bone array).</summary>
    public const int MaxBones = 128;

    /// <summary>
    /// Fills <paramref name="palette"/> with one matrix per bone of the renderer (at most its length and
    /// <see cref="MaxBones"/>) and returns how many. An empty bone entry leaves its vertices at the bind
    /// pose; a bone without a bind pose takes the identity.
    /// </summary>
    public static int ComputePalette(SkinnedMeshRenderer renderer, Span<Matrix4x4> palette)
    {
        Node?[] bones = renderer.Bones;
        Matrix4x4[]? bindPoses = renderer.SharedMesh?.BindPoses;
        int count = Math.Min(Math.Min(bones.Length, palette.Length), MaxBones);
        if (!Matrix4x4.Invert(renderer.Node.WorldMatrix, out Matrix4x4 toRenderer))
        {
            toRenderer = Matrix4x4.Identity;
        }
        for (int i = 0; i < count; i++)
        {
            Node? bone = bones[i];
            if (bone == null || bone.IsDestroyed)
            {
                palette[i] = Matrix4x4.Identity;
                continue;
            }
            Matrix4x4 bind = bindPoses != null && i < bindPoses.Length ? bindPoses[i] : Matrix4x4.Identity;
            palette[i] = bind * bone.WorldMatrix * toRenderer;
        }
        return count;
    }

    /// <summary>A vertex skinned on the CPU the way the shader does it (tests, picking).</summary>
    public static Vector3 SkinPosition(Vector3 position, Vector4 indices, Vector4 weights, ReadOnlySpan<Matrix4x4> palette)
    {
        Vector3 sum = Vector3.Zero;
        float total = 0;
        for (int k = 0; k < 4; k++)
        {
            float w = weights[k];
            int b = (int)indices[k];
            if (w <= 0 || b < 0 || b >= palette.Length)
            {
                continue;
            }
            sum += Vector3.Transform(position, palette[b]) * w;
            total += w;
        }
        // Weights that do not add up to 1 are normalized; a vertex without any stays put.
        return total > 0 ? sum / total : position;
    }
}
