using Kickslide.Solver;

namespace Kickslide.Campaign;

/// <summary>
/// Whether a line survives a human's timing on both sides. Nobody times "W0.5" to the frame: a
/// swipe after a wait may come up to a quarter second early or half a second late, and one with
/// no wait before it up to half a second late (it cannot come before the board is idle). A
/// line's margin is how far, at worst, one of its swipes may drift alone before the line loses,
/// counted early in full and late at half weight, so that a margin of 15 frames meets both sides
/// of the test.
/// </summary>
public static class TimingFairness
{
    public const int EarlyFrames = 15;
    public const int LateFrames = 30;
    private const int Quarter = 15;

    // How far a swipe's pause is pushed late when its window is measured.
    private const int LateScan = 120;

    /// <summary>The line as pauses before each swipe (waits summed; trailing waits dropped) and its swipes.</summary>
    public static List<(int Pause, LineStep Swipe)> Gaps(IReadOnlyList<LineStep> line)
    {
        var gaps = new List<(int, LineStep)>();
        var pause = 0;
        foreach (var s in line)
        {
            if (s.IsWait) pause += s.WaitFrames;
            else
            {
                gaps.Add((pause, s));
                pause = 0;
            }
        }
        return gaps;
    }

    public static IReadOnlyList<LineStep> Line(IEnumerable<(int Pause, LineStep Swipe)> gaps)
    {
        var line = new List<LineStep>();
        foreach (var (pause, swipe) in gaps)
        {
            if (pause > 0) line.Add(LineStep.Wait(pause));
            line.Add(swipe);
        }
        return line;
    }

    /// <summary>Plays the gaps with swipe j's pause moved by <paramref name="offset"/>(j) frames (never below 0).</summary>
    public static bool Wins(BoardModel start, IReadOnlyList<(int Pause, LineStep Swipe)> gaps, Func<int, int>? offset = null)
    {
        var sim = start.Clone();
        for (var j = 0; j < gaps.Count; j++)
        {
            if (sim.IsOver) break;
            var pause = Math.Max(0, gaps[j].Pause + (offset?.Invoke(j) ?? 0));
            sim.RunFrames(pause);
            if (sim.IsOver) break;
            sim.Swipe(gaps[j].Swipe.Dx, gaps[j].Swipe.Dy);
            if (!sim.Settle()) return false;
        }
        return sim.IsWon;
    }

    /// <summary>
    /// The two-sided fair test: the line wins as written and in every seeded replay that moves
    /// each swipe by -0.25 to +0.5 s around its own wait (a swipe with no wait before it only late).
    /// </summary>
    public static bool IsFairBothWays(BoardModel start, IReadOnlyList<LineStep> line, int replays = 200, int seed = 20261224)
    {
        var gaps = Gaps(line);
        if (!Wins(start, gaps)) return false;
        if (!start.HasDynamic) return true;
        for (var r = 0; r < replays; r++)
        {
            var replay = r;
            if (!Wins(start, gaps, j => Offset(seed, replay, j, gaps[j].Pause > 0))) return false;
        }
        return true;
    }

    /// <summary>
    /// Every wait of the line off by a quarter second, early or late, in every combination (up to
    /// ten waits; beyond, each alone and all together): a keeper line must win them all.
    /// </summary>
    public static bool WinsWithWaitsOff(BoardModel start, IReadOnlyList<LineStep> line, int frames = EarlyFrames)
    {
        var gaps = Gaps(line);
        var waits = Enumerable.Range(0, gaps.Count).Where(j => gaps[j].Pause > 0).ToList();
        if (!Wins(start, gaps)) return false;
        if (waits.Count == 0) return true;
        IEnumerable<int[]> Signs()
        {
            if (waits.Count <= 10)
            {
                for (var mask = 0; mask < 1 << waits.Count; mask++)
                    yield return waits.Select((_, k) => (mask & (1 << k)) != 0 ? 1 : -1).ToArray();
                yield break;
            }
            yield return waits.Select(_ => 1).ToArray();
            yield return waits.Select(_ => -1).ToArray();
            for (var k = 0; k < waits.Count; k++)
            {
                yield return waits.Select((_, i) => i == k ? 1 : 0).ToArray();
                yield return waits.Select((_, i) => i == k ? -1 : 0).ToArray();
            }
        }
        foreach (var signs in Signs())
            if (!Wins(start, gaps, j => waits.IndexOf(j) is var k and >= 0 ? signs[k] * frames : 0)) return false;
        return true;
    }

    /// <summary>
    /// The window of pauses around swipe <paramref name="j"/>'s own in which the line still wins,
    /// the others played as written: how many frames earlier (up to the pause itself) and later.
    /// </summary>
    public static (int Early, int Late) Window(BoardModel start, IReadOnlyList<(int Pause, LineStep Swipe)> gaps, int j)
    {
        var early = 0;
        while (early < gaps[j].Pause && Wins(start, gaps, k => k == j ? -(early + 1) : 0)) early++;
        var late = 0;
        while (late < LateScan && Wins(start, gaps, k => k == j ? late + 1 : 0)) late++;
        return (early, late);
    }

    /// <summary>
    /// The line's margin in frames: over its swipes, the least of the early slack and half the
    /// late slack (a swipe with no wait before it has only the late side). Null on a board where
    /// nothing moves on its own, or for a line that does not win.
    /// </summary>
    public static int? Margin(BoardModel start, IReadOnlyList<LineStep> line)
    {
        if (!start.HasDynamic) return null;
        var gaps = Gaps(line);
        if (!Wins(start, gaps)) return null;
        var margin = int.MaxValue;
        for (var j = 0; j < gaps.Count; j++)
        {
            var (early, late) = Window(start, gaps, j);
            margin = Math.Min(margin, gaps[j].Pause > 0 ? Math.Min(early, late / 2) : late / 2);
        }
        return margin;
    }

    /// <summary>
    /// The line with each wait moved to where its window is widest on both sides: a third of the
    /// way into the window, as the test allows half as much early as late. Waits are rounded to
    /// quarter seconds, the steps a stored line is written in.
    /// </summary>
    public static IReadOnlyList<LineStep> Centred(BoardModel start, IReadOnlyList<LineStep> line)
    {
        var gaps = Gaps(line);
        if (!start.HasDynamic || !Wins(start, gaps)) return line;
        for (var j = 0; j < gaps.Count; j++)
        {
            if (gaps[j].Pause == 0) continue;
            var (early, late) = Window(start, gaps, j);
            var lo = gaps[j].Pause - early;
            var hi = gaps[j].Pause + late;
            // Quarter seconds: the steps a stored line can write (W, W0.25, W0.5, W0.75).
            var best = (int)Math.Round((lo + (hi - lo) / 3.0) / Quarter) * Quarter;
            if (best == gaps[j].Pause) continue;
            var moved = gaps.ToList();
            moved[j] = (best, gaps[j].Swipe);
            if (Wins(start, moved)) gaps = moved;
        }
        return Line(gaps);
    }

    /// <summary>
    /// Of the candidate lines, each with its waits centred, the one that passes the two-sided test,
    /// the quarter-second test and the solver's fair test with the widest margin; null when none does.
    /// </summary>
    public static (IReadOnlyList<LineStep> Line, int Margin)? Widest(BoardModel start, IEnumerable<IReadOnlyList<LineStep>> candidates)
    {
        (IReadOnlyList<LineStep> Line, int Margin)? best = null;
        var seen = new HashSet<string>();
        foreach (var candidate in candidates)
        {
            var centred = Centred(start, candidate);
            if (!seen.Add(LineStep.Format(centred))) continue;
            // The solver's own late-only replays too: other draws, and every one of them must win.
            if (!IsFairBothWays(start, centred) || !WinsWithWaitsOff(start, centred) || !StageSolver.IsFair(start, centred)) continue;
            var margin = Margin(start, centred) ?? int.MaxValue;
            if (best is null || margin > best.Value.Margin) best = (centred, margin);
        }
        return best;
    }

    private static int Offset(int seed, int replay, int swipe, bool afterWait)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u ^ (uint)replay * 0x85EBCA77u ^ (uint)swipe * 0xC2B2AE3Du;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            var span = EarlyFrames + LateFrames + 1;
            var o = (int)(h % (uint)span) - EarlyFrames;
            return afterWait ? o : Math.Max(0, o);
        }
    }
}
