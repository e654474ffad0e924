using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Shows the swipe counter with the medal its line is on its way to, the coins won, the hint and
/// its arrow; they follow their services each frame.
/// </summary>
public sealed class HudCounterLabel : Component
{
    internal Text? _counter;
    internal Text? _coins;
    internal Text? _hint;
    internal SceneObject? _hintPanel;
    internal RectTransform? _arrow;
    internal Image? _medal;
    internal Text? _medalLetter;
    private MedalTracker? _medals;
    private SwipeCounter? _swipes;
    private HintService? _hints;
    private CoinPurse? _purse;

    protected internal override bool WantsUpdate => true;

    [Inject]
    public void Constructor(SwipeCounter swipes, HintService hints, CoinPurse purse)
    {
        _purse = purse;
        _swipes = swipes;
        _hints = hints;
    }

    [Inject]
    public void Constructor(MedalTracker medals) => _medals = medals;

    public string? CounterText => _counter?.Value;

    /// <summary>The medal the counter shows, or none when it shows none (no par to measure against).</summary>
    public Game.Progress.Medal MedalShown => _medals?.OnItsWay ?? Game.Progress.Medal.None;
    public string? CoinsText => _coins?.Value;
    public string? HintText => _hints?.Text;

    public void OnHintClicked() => _hints?.Request();

    public static string CoinText(int coins) => $"COINS {coins}";

    protected internal override void Update()
    {
        if (_counter is not null && _swipes is not null) _counter.Value = _swipes.Text;
        if (_medal is not null)
        {
            var medal = MedalShown;
            _medal.GameObject.SetActive(medal != Game.Progress.Medal.None);
            MedalLook.Paint(_medal, _medalLetter, medal);
        }
        if (_coins is not null && _purse is not null) _coins.Value = CoinText(_purse.Total);
        var text = _hints?.Text;
        _hintPanel?.SetActive(text is not null);
        if (_hint is not null) _hint.Value = text ?? "";
        // The arrow points along the swipe on screen (y grows downward), as the tutorial's does.
        var direction = _hints?.Direction switch
        {
            'U' => new Vec2(0, -1),
            'D' => new Vec2(0, 1),
            'L' => new Vec2(-1, 0),
            'R' => new Vec2(1, 0),
            _ => (Vec2?)null,
        };
        if (_arrow is null) return;
        _arrow.GameObject.SetActive(direction is not null);
        if (direction is { } d) _arrow.Rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }
}
