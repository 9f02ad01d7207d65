/*
 * Feeds `LoopControl` made-up clock values and key presses and checks how many steps each shown
 * frame runs and what time each step sees. A frame goes through `Frame`, which returns the step
 * count, then one `StepClock` per step, then `EndFrame`, where a requested pause takes hold.
 */
using Cradle.Engine;
using Cradle.Engine.Platform;
using Cradle.Engine.UserInput;
using Cradle.Tests.Support;

namespace Cradle.Tests.Debugging;

/// <summary>What each shown frame runs under pause, step, fast-forward and slow motion, and the clock game time reads.</summary>
public sealed class LoopControlTests : HostTest
{
    /// <summary>
    /// The press must be in before `LoopControl.BeginFrame` looks at the keys. Releasing it
    /// afterwards makes the same key in the next call a new press and not a held one.
    /// </summary>
    private static int Frame(double clock, Key? key = null)
    {
        Input.BeginFrame();
        if (key is Key k)
        {
            Input.KeyEvent(k, true, false);
        }
        Input.EndEvents();
        int steps = LoopControl.BeginFrame(clock);
        if (key is Key up)
        {
            Input.KeyEvent(up, false, false);
        }
        return steps;
    }

    [Fact]
    public void Pause_takes_effect_after_its_frame_freezes_the_clock_and_steps_one_frame_at_a_time()
    {
        Assert.Equal(1, Frame(0.0));
        Assert.Equal(0.0, LoopControl.StepClock());
        Assert.Equal(1, Frame(0.1, Key.F6));      // the frame in which pause went down still runs...
        Assert.Equal(0.1, LoopControl.StepClock(), 9);
        LoopControl.EndFrame();
        Assert.True(LoopControl.Paused);           // ...and is the one kept on screen
        Assert.Equal(0, Frame(0.2));
        Assert.Equal(0, Frame(5.0));               // a long pause
        Assert.Equal(1, Frame(5.1, Key.F7));       // one step while paused
        // The step adds only the 0.1 since the previous shown frame (5.1 - 5.0), not the five
        // seconds spent paused.
        Assert.Equal(0.2, LoopControl.StepClock(), 9);
        LoopControl.EndFrame();
        Assert.True(LoopControl.Paused);
        Assert.Equal(0, Frame(5.2));
        Assert.Equal(1, Frame(5.3, Key.F6));       // resume: game time goes on from where it stood
        Assert.Equal(0.3, LoopControl.StepClock(), 9);
        LoopControl.EndFrame();
        Assert.False(LoopControl.Paused);
        // Steps ran at clocks 0.0, 0.1, 5.1 and 5.3; the paused frames add nothing.
        Assert.Equal(4, LoopControl.StepsRun);
    }

    [Fact]
    public void Fast_forward_runs_several_steps_of_a_full_frame_each_and_slow_motion_slows_both_clock_and_pace()
    {
        Frame(0.0);
        LoopControl.StepClock();
        LoopControl.FastForward = 3;
        Assert.Equal(3, Frame(0.1));
        // Each step advances by the whole 0.1 gap and not a third of it. Rounding removes
        // floating-point noise.
        Assert.Equal([0.1, 0.2, 0.3], new[] { LoopControl.StepClock(), LoopControl.StepClock(), LoopControl.StepClock() }.Select(v => Math.Round(v, 9)));

        LoopControl.FastForward = 1;
        LoopControl.SlowMotion = 4;
        Assert.Equal(1, Frame(0.5));
        // The gap of 0.4 divided by 4 adds 0.1 to the 0.3 reached above.
        Assert.Equal(0.4, LoopControl.StepClock(), 9);
        Assert.Equal(4.0 / 60, LoopControl.FrameInterval(1.0 / 60), 9);
        Assert.Equal(4.0 / 60, LoopControl.FrameInterval(0), 9);   // unpaced runs are paced while slowed
    }

    [Fact]
    public void F8_and_F9_switch_between_normal_speed_and_the_chosen_factors()
    {
        LoopControl.FastForwardFactor = 5;
        LoopControl.SlowMotionFactor = 3;
        // The key works in its own frame: five steps at once, then back to one on the second
        // press.
        Assert.Equal(5, Frame(0, Key.F8));
        Assert.Equal(1, Frame(0.1, Key.F8));
        Frame(0.2, Key.F9);
        Assert.Equal(3, LoopControl.SlowMotion);
        Frame(0.3, Key.F9);
        Assert.Equal(1, LoopControl.SlowMotion);
    }

    [Fact]
    public void Step_while_running_pauses_after_the_frame()
    {
        Assert.Equal(1, Frame(0, Key.F7));
        // The step asked for has already run; the pause begins only here, so the next frame runs
        // none.
        LoopControl.EndFrame();
        Assert.True(LoopControl.Paused);
        Assert.Equal(0, Frame(0.1));
    }
}
