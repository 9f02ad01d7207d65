/*
 * Plays small hand-made clips through AnimationComponent and Animator and checks where the nodes
 * end up. Time is stepped by hand with Advance, except in the test that goes through
 * AnimationSystem, so the expected values are exact sums. Hold clips make a blend weight readable
 * from a position, and Ramp clips do the same for the sampled time. A curve's path is relative to
 * the node that carries the component, and an empty path is that node itself.
 */
using System.Numerics;
using Cradle.Engine.Animation;
using Cradle.Engine.Scene;
using Cradle.Tests.Support;
using Xunit;

namespace Cradle.Tests.Animation;

public class AnimationComponentTests : HostTest
{
    // A clip that holds the node at "path" at x = value for its whole length.
    private static AnimationClip Hold(string name, string path, float value, float length = 2f, WrapMode wrap = WrapMode.Loop)
    {
        var clip = new AnimationClip { Name = name, Length = length, WrapMode = wrap };
        clip.Curves.Add(new AnimationCurve
        {
            Path = path,
            Property = AnimatedProperty.Position,
            Times = [0f, length],
            Values = [value, 0, 0, value, 0, 0],
        });
        return clip;
    }

    /// <summary>
    /// A clip whose x equals the sampled time: it runs from 0 to length in length seconds, so at
    /// 1.5 s x is 1.5. WrapMode is left at its default, which the wrapping check in the speed test
    /// relies on.
    /// </summary>
    private static AnimationClip Ramp(string name, string path, float length)
    {
        var clip = new AnimationClip { Name = name, Length = length };
        clip.Curves.Add(new AnimationCurve
        {
            Path = path,
            Property = AnimatedProperty.Position,
            Times = [0f, length],
            Values = [0, 0, 0, length, 0, 0],
        });
        return clip;
    }

    [Fact]
    public void Curves_drive_nodes_by_path_below_the_component()
    {
        var root = new Node("model");
        var hips = new Node("Hips", root);
        var spine = new Node("Spine", hips);
        var clip = new AnimationClip { Name = "walk", Length = 1f };
        clip.Curves.Add(new AnimationCurve { Path = "Hips/Spine", Property = AnimatedProperty.Scale, Times = [0f, 1f], Values = [1, 1, 1, 3, 3, 3] });
        // The second key sits exactly at the sampled time, so the expected 5 shows that a step key
        // counts from its own time on.
        clip.Curves.Add(new AnimationCurve { Path = "", Property = AnimatedProperty.Position, Interpolation = Interpolation.Step, Times = [0f, 0.5f], Values = [0, 0, 0, 0, 5, 0] });
        // No node has this path. The curve must be skipped without an error and without touching
        // Hips, the part of the path that does exist.
        clip.Curves.Add(new AnimationCurve { Path = "Hips/Missing", Property = AnimatedProperty.Position, Times = [0f], Values = [9, 9, 9] });
        var anim = root.AddComponent<AnimationComponent>();
        anim.AddClip(clip, "walk");
        anim.Play("walk");

        anim.Advance(0.5f);

        // Halfway between the scales 1 and 3.
        Assert.Equal(new Vector3(2, 2, 2), spine.LocalScale);
        Assert.Equal(new Vector3(0, 5, 0), root.LocalPosition);
        Assert.Equal(Vector3.Zero, hips.LocalPosition);
    }

    [Fact]
    public void Play_starts_at_once_and_stops_the_others_of_its_layer()
    {
        var root = new Node("model");
        var anim = root.AddComponent<AnimationComponent>();
        anim.AddClip(Hold("idle", "", 1), "idle");
        anim.AddClip(Hold("run", "", 3), "run");
        // There is no Arm node, so this clip moves nothing; it is here for its playing state. Its
        // own layer is what keeps it running when run is played.
        AnimationState overlay = anim.AddClip(Hold("wave", "Arm", 0), "wave");
        overlay.Layer = 1;
        anim.Play("idle");
        anim.Play("wave");
        anim.Advance(0.1f);

        anim.Play("run");
        anim.Advance(0.1f);

        Assert.False(anim.IsPlayingClip("idle"));
        Assert.True(anim.IsPlayingClip("run"));
        Assert.True(anim.IsPlayingClip("wave"));
        // Exactly 3, not a value between 1 and 3: Play does not blend with the clip it replaces.
        Assert.Equal(3f, root.LocalPosition.X, 4);
    }

    [Fact]
    public void Cross_fade_blends_linearly_then_stops_the_old()
    {
        var root = new Node("model");
        var anim = root.AddComponent<AnimationComponent>();
        anim.AddClip(Hold("idle", "", 0), "idle");
        anim.AddClip(Hold("run", "", 4), "run");
        anim.Play("idle");
        anim.Advance(0.1f);

        anim.CrossFade("run", 1f);
        // A quarter of the 1 s fade gives run a weight of 0.25: 0 · 0.75 + 4 · 0.25 = 1.
        anim.Advance(0.25f);
        Assert.Equal(1f, root.LocalPosition.X, 3);
        anim.Advance(0.25f);
        Assert.Equal(2f, root.LocalPosition.X, 3);
        Assert.Equal(0.5f, anim["idle"]!.Weight, 3);
        // Brings the fade to 1.1 s, past its end, which is when idle is stopped and run holds full
        // weight.
        anim.Advance(0.6f);

        Assert.Equal(4f, root.LocalPosition.X, 3);
        Assert.False(anim.IsPlayingClip("idle"));
        Assert.Equal(1f, anim["run"]!.Weight);
    }

    [Fact]
    public void State_speed_and_time_set_where_sampled()
    {
        var root = new Node("model");
        var anim = root.AddComponent<AnimationComponent>();
        anim.AddClip(Ramp("ramp", "", 4f), "ramp");
        anim.Play("ramp");
        anim["ramp"]!.Time = 0.5f;
        anim["ramp"]!.Speed = 2f;

        // Time moves by the step times the speed, from the time set by hand: 0.5 + 0.5 · 2 = 1.5.
        anim.Advance(0.5f);

        Assert.Equal(1.5f, anim["ramp"]!.Time, 4);
        Assert.Equal(1.5f, root.LocalPosition.X, 4);
        // Loop wraps past the end.
        anim.Advance(2f);
        // 1.5 + 2 · 2 = 5.5, which wraps by the length of 4 to 1.5 again.
        Assert.Equal(1.5f, root.LocalPosition.X, 3);
    }

    [Fact]
    public void Once_clip_stops_at_its_end_holding_the_last_frame()
    {
        var root = new Node("model");
        var anim = root.AddComponent<AnimationComponent>();
        var clip = Ramp("jump", "", 1f);
        clip.WrapMode = WrapMode.Once;
        anim.AddClip(clip, "jump");
        anim.Play("jump");

        // Half a second past the end. The sample must stay at 1 s rather than wrap to 0.5, and
        // stopping must not put the node back.
        anim.Advance(1.5f);

        Assert.False(anim.IsPlaying);
        Assert.Equal(1f, root.LocalPosition.X, 4);
    }

    [Fact]
    public void Instances_animate_their_own_nodes_and_the_system_advances_them()
    {
        var template = new Node("template") { ActiveSelf = false };
        var arm = new Node("Arm", template);
        var anim = template.AddComponent<AnimationComponent>();
        // Only Clip is set and Play is not called: the copy starts the clip by itself, under the
        // clip's own name, once it is active.
        anim.Clip = Ramp("swing", "Arm", 2f);

        Node copy = template.Instantiate(null);
        copy.ActiveSelf = true;
        AnimationSystem.Instance.Advance(1f);

        // The path "Arm" has to resolve below the copy; if the copy still held the template's
        // nodes, the template's arm would move instead.
        Assert.Equal(1f, copy.Children[0].LocalPosition.X, 4);
        Assert.Equal(Vector3.Zero, arm.LocalPosition);
        Assert.True(copy.GetComponent<AnimationComponent>()!.IsPlayingClip("swing"));
    }

    [Fact]
    public void Animator_speed_scales_playback_and_zero_holds()
    {
        var root = new Node("model");
        var animator = root.AddComponent<Animator>();
        animator.Clip = Ramp("idle", "", 10f);
        animator.Speed = 0.5f;

        animator.Advance(2f);
        // 2 s at half speed sample the ramp at 1 s; the zero speed below must keep that pose, not
        // reset it.
        Assert.Equal(1f, root.LocalPosition.X, 4);
        animator.Speed = 0;
        animator.Advance(2f);
        Assert.Equal(1f, root.LocalPosition.X, 4);
    }

    /// <summary>
    /// Multiplying a step by such a speed gives no time a curve could be sampled at, so both
    /// players must stay at time 0, where the ramp is at zero.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Non_finite_speed_holds_the_first_frame(float speed)
    {
        var root = new Node("model");
        var anim = root.AddComponent<AnimationComponent>();
        anim.AddClip(Ramp("ramp", "", 4f), "ramp");
        anim.Play("ramp");
        anim["ramp"]!.Speed = speed;
        var animator = new Node("other").AddComponent<Animator>();
        animator.Clip = Ramp("ramp", "", 4f);
        animator.Speed = speed;

        anim.Advance(0.5f);
        animator.Advance(0.5f);

        Assert.Equal(Vector3.Zero, root.LocalPosition);
        Assert.Equal(Vector3.Zero, animator.Node.LocalPosition);
    }
}
