using System.Diagnostics;

namespace Cradle.Engine.Platform;

/// <summary>Holding a frame to the target rate.</summary>
public static unsafe partial class GameLoop
{
    private static void Pace(Stopwatch clock, double frameStart)
    {
        bool slow = LoopControl.SlowMotion > 1;
        if (!slow && (Options.FixedStep != null || Application.TargetFrameRate <= 0))
        {
            return;
        }
        double target = LoopControl.FrameInterval(Application.TargetFrameRate > 0 ? 1.0 / Application.TargetFrameRate : 0);
        if (s_VSyncActive && !slow)
        {
            // The swap already waits for the display: the timer only caps, and must not push a frame past a blank.
            target -= 0.002;
        }
        double left = target - (clock.Elapsed.TotalSeconds - frameStart);
        if (left > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
        }
        while (clock.Elapsed.TotalSeconds - frameStart < target)
        {
            Thread.SpinWait(50);
        }
    }
}
