using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Keeps the hint in time with the board: each frame it lets the hint count the frames played (so
/// a "wait, then swipe" hint runs down with the keeper it waits for, and is worked out again once
/// its moment has passed), and draws the wait still to run as a ring round the hint's arrow.
/// </summary>
public sealed class HintTimer : Component
{
    internal Image? _ring;
    private HintService? _hints;

    [Inject]
    public void Constructor(HintService hints) => _hints = hints;

    protected internal override bool WantsUpdate => true;

    protected internal override void Update()
    {
        if (_hints is null) return;
        _hints.FollowTime();
        if (_ring is null) return;
        var share = _hints.WaitLeftShare;
        var waiting = share is > 0f;
        if (_ring.GameObject.ActiveSelf != waiting) _ring.GameObject.SetActive(waiting);
        if (waiting) _ring.FillAmount = share!.Value;
    }
}
