/*
 * Turns one glTF animation into an engine clip. The public Read picks the animation and the root
 * that paths are measured from, then the internal Read sets the wrap mode and walks the channels.
 * Translation, scale and rotation channels each go through Curve, which flattens keys into one
 * float list by way of a callback that also converts handedness. Morph weights take their own
 * route, since one channel can yield several curves. No state is kept between calls.
 */
using System.Numerics;
using Cradle.Engine.Animation;
using Cradle.Engine.Archives;
using SharpGLTF.Schema2;
using GltfScene = SharpGLTF.Schema2.Scene;
using GltfAnimation = SharpGLTF.Schema2.Animation;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Cradle.Engine.Gltf;

/// <summary>
/// glTF animations to clips: one curve per animated translation, rotation or scale, addressed by the node's
/// path below the model root (the same rule as node templates), and morph weights four targets a curve. The clip's extras
/// may set "wrap": "loop" (default), "once", "clamp" or "pingpong".
/// </summary>
public static class AnimationReader
{
    /// <summary>The animation named (by name or index) or the first; paths below the model root.</summary>
    public static AnimationClip Read(ModelRoot model, string? which, string name)
    {
        if (model.LogicalAnimations.Count == 0)
        {
            throw new ArchiveException($"glTF '{name}' has no animation");
        }
        GltfAnimation? animation = null;
        if (which == null)
        {
            animation = model.LogicalAnimations[0];
        }
        else if (int.TryParse(which, out int i) && i >= 0 && i < model.LogicalAnimations.Count)
        {
            // A valid index wins over a name. With three animations "2" picks the third, while "7"
            // is out of range and falls through to the search by name.
            animation = model.LogicalAnimations[i];
        }
        else
        {
            animation = model.LogicalAnimations.FirstOrDefault(a => a.Name == which);
        }
        if (animation == null)
        {
            throw new ArchiveException($"glTF '{name}' has no animation '{which}'");
        }
        GltfScene? scene = GltfModel.MainScene(model);
        // Without a single root the paths start at the scene's own root nodes, so they gain one
        // leading name.
        GltfNode? root = scene == null ? null : GltfModel.SingleRoot(scene);
        return Read(animation, root, name);
    }

    /// <summary>One clip with paths below <paramref name="root"/> (null: the scene, whose root nodes are first path names).</summary>
    internal static AnimationClip Read(GltfAnimation animation, GltfNode? root, string name)
    {
        var clip = new AnimationClip { Name = string.IsNullOrEmpty(animation.Name) ? name : animation.Name, Length = animation.Duration };
        // The "is var" pattern matches even null and only names the extras for the test after it.
        // Missing extras, a missing or non-string "wrap" and an unknown word all end in Loop.
        clip.WrapMode = GltfModel.Extras(animation) is var extras && Extras.String(extras, "wrap") is string wrap
            ? wrap switch
            {
                "once" => WrapMode.Once,
                "clamp" => WrapMode.ClampForever,
                "pingpong" => WrapMode.PingPong,
                _ => WrapMode.Loop,
            }
            : WrapMode.Loop;
        foreach (AnimationChannel channel in animation.Channels)
        {
            // Channels without a target node, or whose node has no path below the root, are
            // dropped without an error; the rest of the clip still loads.
            if (channel.TargetNode == null || GltfModel.PathBelow(channel.TargetNode, root) is not string path)
            {
                continue;
            }
            if (channel.TargetNodePath == PropertyPath.weights)
            {
                WeightCurves(channel.GetMorphSampler(), path, clip.Curves);
                continue;
            }
            AnimationCurve? curve = channel.TargetNodePath switch
            {
                PropertyPath.translation => Vector3Curve(channel.GetTranslationSampler(), path, AnimatedProperty.Position, true),
                PropertyPath.scale => Vector3Curve(channel.GetScaleSampler(), path, AnimatedProperty.Scale, false),
                PropertyPath.rotation => RotationCurve(channel.GetRotationSampler(), path),
                _ => null,
            };
            if (curve != null)
            {
                clip.Curves.Add(curve);
            }
        }
        return clip;
    }

    private static Interpolation Mode(AnimationInterpolationMode m) => m switch
    {
        AnimationInterpolationMode.STEP => Interpolation.Step,
        AnimationInterpolationMode.CUBICSPLINE => Interpolation.CubicSpline,
        _ => Interpolation.Linear,
    };

    /// <summary>
    /// Mirroring negates z for positions. Scale passes false because mirroring an axis leaves the
    /// scale factor along it unchanged. The callback also receives cubic tangents, which is sound
    /// because negating a component is linear and so holds for slopes as well as values.
    /// </summary>
    private static AnimationCurve? Vector3Curve(IAnimationSampler<Vector3>? sampler, string path, AnimatedProperty property, bool mirror) =>
        Curve(sampler, path, property, (v, values) =>
        {
            Vector3 c = mirror ? GltfConvert.Position(v) : v;
            values.Add(c.X);
            values.Add(c.Y);
            values.Add(c.Z);
        });

    /// <summary>
    /// Tangents of cubic keys pass through the same sign changes as the rotations, so both stay in
    /// one coordinate system. Nothing is normalized here, as a tangent is not a unit quaternion.
    /// </summary>
    private static AnimationCurve? RotationCurve(IAnimationSampler<Quaternion>? sampler, string path) =>
        Curve(sampler, path, AnimatedProperty.Rotation, (q, values) =>
        {
            Quaternion c = GltfConvert.Rotation(q);
            values.Add(c.X);
            values.Add(c.Y);
            values.Add(c.Z);
            values.Add(c.W);
        });

    // Morph weights, four targets a curve (the last one padded with zeros).
    private static void WeightCurves(IAnimationSampler<float[]>? sampler, string path, List<AnimationCurve> curves)
    {
        if (sampler == null)
        {
            return;
        }
        Interpolation mode = Mode(sampler.InterpolationMode);
        var times = new List<float>();
        var keys = new List<float[]>();
        if (mode == Interpolation.CubicSpline)
        {
            // Each time adds three entries to keys, so keys is three times as long as times in
            // this mode and the loops below must count keys, not times.
            foreach (var (t, (tin, v, tout)) in sampler.GetCubicKeys())
            {
                times.Add(t);
                keys.Add(tin);
                keys.Add(v);
                keys.Add(tout);
            }
        }
        else
        {
            foreach (var (t, v) in sampler.GetLinearKeys())
            {
                times.Add(t);
                keys.Add(v);
            }
        }
        // The first entry decides the number of targets; with no keys it is 0 and no curve is
        // added.
        int targets = keys.Count > 0 ? keys[0].Length : 0;
        float[] timeArray = times.ToArray();
        // Six targets give two curves with offsets 0 and 4; the second holds targets 4 and 5 and
        // leaves its last two slots at zero. All curves of the channel are given the same time
        // array, so changing it in place would not concern one curve alone.
        for (int offset = 0; offset < targets; offset += 4)
        {
            var values = new float[keys.Count * 4];
            for (int k = 0; k < keys.Count; k++)
            {
                // The second bound checks each entry's own length, so an entry shorter than the
                // first leaves zeros instead of running past its end.
                for (int i = 0; i < 4 && offset + i < keys[k].Length; i++)
                {
                    // For two linear keys, target 5 of the second key has offset 4, k 1 and i 1,
                    // and lands at index 5 of the second curve.
                    values[k * 4 + i] = keys[k][offset + i];
                }
            }
            curves.Add(new AnimationCurve
            {
                Path = path, Property = AnimatedProperty.Weights, WeightOffset = offset,
                Interpolation = mode, Times = timeArray, Values = values,
            });
        }
    }

    // Keys as glTF stores them: per key one value, or in-tangent, value and out-tangent for cubic curves.
    private static AnimationCurve? Curve<T>(IAnimationSampler<T>? sampler, string path, AnimatedProperty property, Action<T, List<float>> add)
    {
        // A null result makes Read leave this curve out and carry on with the next channel.
        if (sampler == null)
        {
            return null;
        }
        Interpolation mode = Mode(sampler.InterpolationMode);
        var times = new List<float>();
        var values = new List<float>();
        if (mode == Interpolation.CubicSpline)
        {
            foreach (var (t, (tin, v, tout)) in sampler.GetCubicKeys())
            {
                times.Add(t);
                // The order in-tangent, value, out-tangent is the layout of Values, so these calls
                // must not be swapped. A cubic Vector3 key takes 9 floats and a quaternion key 12,
                // against 3 and 4 otherwise.
                add(tin, values);
                add(v, values);
                add(tout, values);
            }
        }
        else
        {
            foreach (var (t, v) in sampler.GetLinearKeys())
            {
                times.Add(t);
                add(v, values);
            }
        }
        return new AnimationCurve { Path = path, Property = property, Interpolation = mode, Times = times.ToArray(), Values = values.ToArray() };
    }
}
