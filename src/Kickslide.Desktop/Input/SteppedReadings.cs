using Engine.Input;

namespace Kickslide.Desktop.Input;

/// <summary>
/// Hands the readings of a loop's polls to the world's steps. The world runs in fixed steps, and a
/// loop iteration may run none of them (a fast display) or several (catching up after a long
/// frame). A reading with an edge in it (a press, a release, a finger that began or ended, a key
/// pressed) waits until a step has been shown it, oldest first, one reading a step, so no edge is
/// lost when an iteration runs no step; a step with no reading waiting sees the latest state
/// without its edges, so none is seen twice.
/// </summary>
internal sealed class SteppedReadings
{
    // More iterations than this without a step do not happen while the clock runs; beyond it the
    // newest waiting reading takes the later edges in.
    public const int MaxWaiting = 16;

    private readonly InputReading[] _waiting = new InputReading[MaxWaiting];
    private readonly InputReading _latest = new();
    private int _head;
    private int _count;
    private bool _latestShown = true;

    public SteppedReadings()
    {
        for (var i = 0; i < MaxWaiting; i++) _waiting[i] = new InputReading();
    }

    /// <summary>What the current step sees.</summary>
    public InputReading Visible { get; } = new();

    /// <summary>Takes in one poll's reading (copied: the caller may reuse it).</summary>
    public void Keep(InputReading reading)
    {
        _latest.CopyFrom(reading);
        _latestShown = false;
        if (!reading.HasEdges) return;
        if (_count < MaxWaiting)
        {
            _waiting[(_head + _count) % MaxWaiting].CopyFrom(reading);
            _count++;
            return;
        }
        _waiting[(_head + MaxWaiting - 1) % MaxWaiting].MergeFrom(reading);
    }

    /// <summary>
    /// Moves <see cref="Visible"/> on for the next step: the oldest reading with edges not yet
    /// shown, else the latest state (its edges taken away once a step has seen them).
    /// </summary>
    public void NextStep()
    {
        if (_count > 0)
        {
            var next = _waiting[_head];
            _head = (_head + 1) % MaxWaiting;
            _count--;
            Visible.CopyFrom(next);
            if (next.Poll == _latest.Poll) _latestShown = true;
            return;
        }
        Visible.CopyFrom(_latest);
        if (_latestShown) Visible.StripEdges();
        _latestShown = true;
    }
}
