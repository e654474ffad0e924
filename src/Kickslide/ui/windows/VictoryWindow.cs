using System.Globalization;
using Engine;
using Engine.UI;
using Game.Signals;

namespace Game.UI;

/// <summary>Shown when a level is won: the level's number, the coins won so far, a burst of confetti and the continue button.</summary>
public sealed class VictoryWindow : BaseWindow
{
    internal Text? _level;
    internal Text? _coins;
    private CoinPurse? _purse;

    [Inject]
    public void Constructor(CoinPurse purse) => _purse = purse;
    internal ParticleEffect? _winEffect;

    public void Setup(int level)
    {
        if (_level is not null) _level.Value = string.Format(CultureInfo.InvariantCulture, "lvl {0}", level + 1);
        if (_coins is not null && _purse is not null) _coins.Value = HudCounterLabel.CoinText(_purse.Total);
        if (_winEffect is null) return;
        foreach (var effect in _winEffect.GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true)) effect.Play();
    }

    public void OnContinueClicked() => _signalBus?.Fire(new LoadNextLevel());

    public void OnStageLoaded() => Hide();
}
