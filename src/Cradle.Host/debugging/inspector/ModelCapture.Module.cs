/*
 * Reports on the running module: callback counts, frame times, failed steps and strict findings.
 * Counter and clock come from InspectorWatch and may be absent, in which case their figures are
 * zero or empty, while failures and strict findings are still read from Launcher and DebugSession.
 */
using Cradle.Host.Debugging.Strict;

namespace Cradle.Host.Debugging.Inspector;

internal static partial class ModelCapture
{
    private const int ShownFailures = 16;
    private const int ShownFindings = 32;

    private static ModuleModel Module()
    {
        CallCounter? counter = InspectorWatch.Counter;
        ModuleClock? clock = InspectorWatch.Clock;
        var calls = new List<ModuleModel.Call>();
        long last = 0, total = 0;
        if (counter != null)
        {
            for (int slot = 0; slot < counter.Total.Length; slot++)
            {
                last += counter.LastFrame[slot];
                total += counter.Total[slot];
                // Slots not called so far get no row; they add nothing to the totals either.
                if (counter.Total[slot] > 0)
                {
                    calls.Add(new ModuleModel.Call(slot, CallCounter.NameOf(slot), counter.LastFrame[slot], counter.Total[slot]));
                }
            }
        }
        float[] history = clock?.History() ?? [];
        // Average throws on an empty sequence, hence the length test.
        float mean = history.Length > 0 ? history.Average() : 0;
        var failures = new List<ModuleModel.Failure>();
        List<(long m_nFrame, string m_strFailure)> kept = Launcher.m_ListStepFailure;
        // Starts at the newest ShownFailures entries: with 20 kept, i runs from 4 to 19.
        for (int i = Math.Max(0, kept.Count - ShownFailures); i < kept.Count; i++)
        {
            failures.Add(new ModuleModel.Failure(kept[i].m_nFrame, kept[i].m_strFailure));
        }
        return new ModuleModel(InspectorWatch.On, InspectorWatch.Since, clock?.Frames ?? 0, last, total, calls, clock?.LastMs ?? 0, mean, history,
            Launcher.m_nStepFailures, failures, Strict());
    }

    private static ModuleModel.StrictFindings? Strict()
    {
        if (DebugSession.Strict is not StrictChecker s)
        {
            return null;
        }
        var byKind = new Dictionary<string, int>();
        for (var kind = (StrictKind)0; kind < StrictKind.Count; kind++)
        {
            if (s.CountOf(kind) > 0)
            {
                byKind[StrictChecker.NameOf(kind)] = s.CountOf(kind);
            }
        }
        List<string> all = s.Findings;
        // The last ShownFindings entries in list order: 40 findings give GetRange(8, 32), 10 give
        // GetRange(0, 10). Total and the counts by kind still cover more than these.
        return new ModuleModel.StrictFindings(s.Total, byKind, all.GetRange(Math.Max(0, all.Count - ShownFindings), Math.Min(all.Count, ShownFindings)));
    }
}
