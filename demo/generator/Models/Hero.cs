/*
 * Builds the character's glTF files from one bone table, s_Bones. Skeleton, Skin, Idle and Walk
 * each start a fresh GltfWriter and run AddSkeleton on it, which returns the node indices that the
 * skin and the animation channels refer to. Skin binds the boxes from Body, which Part weights by
 * vertex height, with inverse bind matrices derived from Global. Idle and Walk supply only a pose
 * function of time and bone index, which Clip samples into keyframes.
 */
using System.Numerics;
using Cradle.DemoData.Geometry;
using Cradle.DemoData.Gltf;

namespace Cradle.DemoData.Models;

/// <summary>
/// A blocky humanoid: an eleven-bone skeleton in a relaxed pose (arms down), a skinned body coloured from
/// the palette, and two looping clips. Every file repeats the same node tree under the root "Hero", so the
/// clips' and the skin's bone names match the skeleton model's nodes.
/// </summary>
public static class Hero
{
    /// <summary>
    /// Parent is an index into s_Bones, or -1 for the bone that hangs from the root node. A parent
    /// must stand before its children in the table, because AddSkeleton looks up its node while
    /// filling the array.
    /// </summary>
    private sealed record Bone(string Name, int Parent, Vector3 Offset);

    // Offsets are from the parent joint, in glTF space (the character faces +z).
    private static readonly Bone[] s_Bones =
    [
        new("Hips", -1, new Vector3(0, 0.95f, 0)),
        new("Spine", 0, new Vector3(0, 0.2f, 0)),
        new("Head", 1, new Vector3(0, 0.33f, 0)),
        new("UpperArmL", 1, new Vector3(0.26f, 0.27f, 0)),
        new("LowerArmL", 3, new Vector3(0, -0.3f, 0)),
        new("UpperArmR", 1, new Vector3(-0.26f, 0.27f, 0)),
        new("LowerArmR", 5, new Vector3(0, -0.3f, 0)),
        new("UpperLegL", 0, new Vector3(0.1f, -0.04f, 0)),
        new("LowerLegL", 7, new Vector3(0, -0.42f, 0)),
        new("UpperLegR", 0, new Vector3(-0.1f, -0.04f, 0)),
        new("LowerLegR", 9, new Vector3(0, -0.42f, 0)),
    ];

    /// <summary>
    /// These are positions in s_Bones, and they also serve as the joint indices in the mesh and the
    /// bone argument of the pose functions. Reordering the table means renumbering them and the
    /// Parent values together.
    /// </summary>
    private const int Hips = 0, Spine = 1, Head = 2, UpperArmL = 3, LowerArmL = 4, UpperArmR = 5, LowerArmR = 6;
    private const int UpperLegL = 7, LowerLegL = 8, UpperLegR = 9, LowerLegR = 10;

    public static GltfWriter Skeleton()
    {
        var g = new GltfWriter();
        AddSkeleton(g);
        return g;
    }

    public static GltfWriter Skin()
    {
        var g = new GltfWriter();
        var (root, joints) = AddSkeleton(g);
        int mat = g.AddMaterial("HeroBody", Vector4.One, extras: Palette.SharedTexture());
        // The bind pose has no rotation or scale, so inverting a joint's global matrix is just
        // negating its position. LowerArmL sits at (0.26, 1.12, 0) and gets a translation of
        // (-0.26, -1.12, 0).
        var inverseBind = Enumerable.Range(0, s_Bones.Length).Select(i => Matrix4x4.CreateTranslation(-Global(i))).ToList();
        int skin = g.AddSkin("HeroSkin", joints[Hips], joints, inverseBind);
        int body = g.AddNode("HeroBody", Vector3.Zero, mesh: g.AddMesh("HeroBody", (Body(), mat)), skin: skin);
        g.AddChild(root, body);
        return g;
    }

    /// <summary>Breathing and a slow look around, 2 s.</summary>
    public static GltfWriter Idle() => Clip("idle", 2.0f, (t, bone) =>
    {
        // One full turn over the clip's 2 s. The head's yaw runs at half that rate, yet still
        // meets at the loop: it is 0 at both ends and peaks at 0.25 rad after 1 s.
        float w = MathF.Tau * t / 2.0f;
        // A translation replaces the node's own offset, so Hips has to add its table offset back
        // in. Its sine term dips the hips by at most 0.02 and returns to 0.
        return bone switch
        {
            Spine => (Rot(0.03f * MathF.Sin(w), 0, 0), null),
            Head => (Rot(0.04f * MathF.Sin(w + 1), 0.25f * MathF.Sin(w * 0.5f), 0), null),
            UpperArmL => (Rot(0.05f * MathF.Sin(w), 0, 0.08f + 0.03f * MathF.Sin(w)), null),
            UpperArmR => (Rot(0.05f * MathF.Sin(w), 0, -0.08f - 0.03f * MathF.Sin(w)), null),
            LowerArmL or LowerArmR => (Rot(-0.15f, 0, 0), null),
            Hips => (Quaternion.Identity, s_Bones[Hips].Offset + new Vector3(0, -0.01f * (1 - MathF.Cos(w)), 0)),
            _ => (Quaternion.Identity, null),
        };
    });

    /// <summary>A walk cycle of two steps, 1 s, in place: the module moves the character.</summary>
    public static GltfWriter Walk() => Clip("walk", 1.0f, (t, bone) =>
    {
        float w = MathF.Tau * t;
        float s = MathF.Sin(w);
        // Opposite signs of s swing the left leg with the right arm. A positive x angle folds a
        // shin backwards, and Max(0, ...) keeps the knee from bending the other way; the right
        // knee runs half a cycle later. Abs(Cos(w)) lifts the hips twice a cycle, once per step:
        // +0.015 as the legs pass, -0.02 at full stride.
        return bone switch
        {
            UpperLegL => (Rot(-0.5f * s, 0, 0), null),
            UpperLegR => (Rot(0.5f * s, 0, 0), null),
            LowerLegL => (Rot(0.55f * MathF.Max(0, MathF.Sin(w + 1.4f)), 0, 0), null),
            LowerLegR => (Rot(0.55f * MathF.Max(0, MathF.Sin(w + 1.4f + MathF.PI)), 0, 0), null),
            UpperArmL => (Rot(0.45f * s, 0, 0.06f), null),
            UpperArmR => (Rot(-0.45f * s, 0, -0.06f), null),
            LowerArmL or LowerArmR => (Rot(-0.35f, 0, 0), null),
            Spine => (Rot(0.06f, 0.12f * s, 0), null),
            Hips => (Rot(0, -0.08f * s, 0), s_Bones[Hips].Offset + new Vector3(0, 0.035f * MathF.Abs(MathF.Cos(w)) - 0.02f, 0)),
            _ => (Quaternion.Identity, null),
        };
    });

    /// <summary>
    /// The pose function must give a bone a translation in all samples or in none, since the first
    /// sample alone decides whether the channel exists.
    /// </summary>
    private static GltfWriter Clip(string name, float length, Func<float, int, (Quaternion Rotation, Vector3? Translation)> pose)
    {
        var g = new GltfWriter();
        var (_, joints) = AddSkeleton(g);
        const int keysPerSecond = 20;
        // The extra key closes the interval: 2 s gives 41 keys and 1 s gives 21, both 0.05 s
        // apart.
        int keys = (int)MathF.Round(length * keysPerSecond) + 1;
        // The last time comes out exactly as length (40 * 2 / 40 = 2), which the equality test in
        // the loop below relies on.
        float[] times = Enumerable.Range(0, keys).Select(k => k * length / (keys - 1)).ToArray();
        var channels = new List<AnimationChannel>();
        for (int b = 0; b < s_Bones.Length; b++)
        {
            var samples = times.Select(t => pose(t == length ? 0 : t, b)).ToArray(); // the last key repeats the first: a seamless loop
            channels.Add(new AnimationChannel(joints[b], "rotation",
                samples.SelectMany(p => new[] { p.Rotation.X, p.Rotation.Y, p.Rotation.Z, p.Rotation.W }).ToArray()));
            // Bones without a translation get only a rotation channel, so their nodes keep the
            // offset set by AddSkeleton.
            if (samples[0].Translation != null)
            {
                channels.Add(new AnimationChannel(joints[b], "translation",
                    samples.SelectMany(p => new[] { p.Translation!.Value.X, p.Translation.Value.Y, p.Translation.Value.Z }).ToArray()));
            }
        }
        g.AddAnimation(name, times, channels);
        return g;
    }

    private static (int Root, int[] Joints) AddSkeleton(GltfWriter g)
    {
        int root = g.AddNode("Hero", Vector3.Zero);
        g.AddSceneRoot(root);
        var joints = new int[s_Bones.Length];
        for (int i = 0; i < s_Bones.Length; i++)
        {
            joints[i] = g.AddNode(s_Bones[i].Name, s_Bones[i].Offset);
            // The parent's entry in joints is already filled, because parents come first in the
            // table.
            g.AddChild(s_Bones[i].Parent < 0 ? root : joints[s_Bones[i].Parent], joints[i]);
        }
        return (root, joints);
    }

    private static Vector3 Global(int bone)
    {
        Vector3 p = Vector3.Zero;
        // Climbs the parent chain until -1. Plain addition is enough because the bind pose has no
        // rotations: LowerLegL ends at y = 0.95 - 0.04 - 0.42 = 0.49.
        for (int i = bone; i >= 0; i = s_Bones[i].Parent)
        {
            p += s_Bones[i].Offset;
        }
        return p;
    }

    /// <summary>
    /// Angles are in radians. The right-hand factor of a quaternion product acts first, so the turn
    /// is about z, then x, then y.
    /// </summary>
    private static Quaternion Rot(float x, float y, float z) =>
        Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, y) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z));

    /// <summary>The body: boxes around the bones, weighted to one bone or blended across a joint.</summary>
    private static MeshData Body()
    {
        // Centres are in model space, not relative to a bone, so they and the Ramp limits must
        // follow any change to the offsets in s_Bones.
        var m = new MeshData();
        Part(m, new Vector3(0, 0.95f, 0), new Vector3(0.36f, 0.22f, 0.22f), 2, 1, _ => (Hips, Hips, 0));
        Part(m, new Vector3(0, 1.24f, 0), new Vector3(0.42f, 0.42f, 0.24f), 1, 4, y => (Hips, Spine, Ramp(y, 1.05f, 1.2f)));
        Part(m, new Vector3(0, 1.49f, 0), new Vector3(0.1f, 0.1f, 0.1f), 0, 1, y => (Spine, Head, Ramp(y, 1.46f, 1.5f)));
        Part(m, new Vector3(0, 1.64f, 0.01f), new Vector3(0.26f, 0.28f, 0.27f), 0, 1, _ => (Head, Head, 0));
        Part(m, new Vector3(0, 1.8f, -0.01f), new Vector3(0.28f, 0.05f, 0.29f), 3, 1, _ => (Head, Head, 0));
        // eyes and a fringe of hair, so the face shows which way the hero looks (it faces +z)
        Part(m, new Vector3(0.06f, 1.67f, 0.15f), new Vector3(0.045f, 0.05f, 0.02f), 11, 1, _ => (Head, Head, 0));
        Part(m, new Vector3(-0.06f, 1.67f, 0.15f), new Vector3(0.045f, 0.05f, 0.02f), 11, 1, _ => (Head, Head, 0));
        Part(m, new Vector3(0, 1.75f, -0.03f), new Vector3(0.28f, 0.1f, 0.25f), 3, 1, _ => (Head, Head, 0));
        // The character faces +z, so its left side is +x and side mirrors only the x positions.
        foreach (var (side, upper, lower, legUp, legLow) in new[] { (1f, UpperArmL, LowerArmL, UpperLegL, LowerLegL), (-1f, UpperArmR, LowerArmR, UpperLegR, LowerLegR) })
        {
            float ax = 0.26f * side;
            // The blend spans the elbow at y = 1.12. At y = 1.11 Ramp gives 0.3, so the vertex
            // follows the lower arm by 0.7 and the upper arm by 0.3.
            Part(m, new Vector3(ax, 1.27f, 0), new Vector3(0.11f, 0.32f, 0.12f), 1, 4, y => (lower, upper, Ramp(y, 1.08f, 1.18f)));
            Part(m, new Vector3(ax, 0.99f, 0), new Vector3(0.1f, 0.26f, 0.1f), 0, 2, _ => (lower, lower, 0));
            float lx = 0.1f * side;
            // Blends across the knee at y = 0.49, so the leg bends there without a gap.
            Part(m, new Vector3(lx, 0.7f, 0), new Vector3(0.15f, 0.46f, 0.16f), 2, 4, y => (legLow, legUp, Ramp(y, 0.44f, 0.56f)));
            Part(m, new Vector3(lx, 0.27f, 0), new Vector3(0.13f, 0.42f, 0.14f), 2, 2, _ => (legLow, legLow, 0));
            // There is no foot bone, so the shoe moves rigidly with the lower leg.
            Part(m, new Vector3(lx, 0.04f, 0.05f), new Vector3(0.14f, 0.08f, 0.26f), 3, 1, _ => (legLow, legLow, 0));
        }
        return m;
    }

    /// <summary>A box of one palette colour whose vertices weigh (a, b, weight of b) by their height.</summary>
    private static void Part(MeshData m, Vector3 center, Vector3 size, int color, int rows, Func<float, (int A, int B, float WeightB)> weigh)
    {
        // Remembers where this box starts, so the loop adds exactly one joint and weight entry per
        // new vertex. That keeps both lists level with Positions, as HasSkin requires.
        int first = m.Positions.Count;
        Shapes.Box(m, center, size, Palette.Cell(color), rows);
        for (int i = first; i < m.Positions.Count; i++)
        {
            var (a, b, wb) = weigh(m.Positions[i].Y);
            // Vertices bound to a single bone use only the first slot. In all three branches the
            // weights sum to 1 and unused slots weigh 0.
            if (a == b || wb <= 0)
            {
                m.Joints.Add(new Joints4((ushort)a, 0, 0, 0));
                m.Weights.Add(new Vector4(1, 0, 0, 0));
            }
            else if (wb >= 1)
            {
                m.Joints.Add(new Joints4((ushort)b, 0, 0, 0));
                m.Weights.Add(new Vector4(1, 0, 0, 0));
            }
            else
            {
                m.Joints.Add(new Joints4((ushort)a, (ushort)b, 0, 0));
                m.Weights.Add(new Vector4(1 - wb, wb, 0, 0));
            }
        }
    }

    /// <summary>
    /// Rises linearly from 0 at lo to 1 at hi and is flat outside; hi must differ from lo.
    /// </summary>
    private static float Ramp(float y, float lo, float hi) => Math.Clamp((y - lo) / (hi - lo), 0, 1);
}
