using System.Globalization;
using Engine;
using Engine.UI;
using Game.Progress;
using Game.Settings;
using Game.Signals;

namespace Game.UI;

/// <summary>
/// Shown when a level is won: the level's number, the coins won so far, the medal of each of the
/// level's stages, "New best!" when one beat its record, a burst of confetti and the continue button.
/// </summary>
public sealed class VictoryWindow : BaseWindow
{
    public const string NewBestText = "New best!";

    internal Text? _level;
    internal Text? _coins;
    internal ParticleEffect? _winEffect;
    internal readonly List<MedalSlot> _medalSlots = new();
    internal Text? _newBest;
    private CoinPurse? _purse;
    private MedalTracker? _medals;
    private IGameState? _gameState;
    private GameLevels? _levels;
    private MedalBook? _book;

    /// <summary>One stage's place in the row: its disc, its initial and the swipes it was won with.</summary>
    internal sealed record MedalSlot(SceneObject Root, Image Disc, Text Letter, Text Swipes, CanvasGroup Group)
    {
        public Medal Shown { get; set; }
    }

    [Inject]
    public void Constructor(CoinPurse purse) => _purse = purse;

    [Inject]
    public void Constructor(MedalTracker? medals, IGameState? gameState, GameLevels? levels, MedalBook? book)
    {
        _medals = medals;
        _gameState = gameState;
        _levels = levels;
        _book = book;
    }

    /// <summary>The medals in the row as shown, stage by stage ("gold", "silver", "bronze", "none").</summary>
    public IReadOnlyList<string> MedalsShown =>
        _medalSlots.Where(s => s.Root.ActiveSelf).Select(s => MedalRules.Name(s.Shown)).ToList();

    public bool ShowsNewBest => _newBest is { } t && t.GameObject.ActiveSelf;

    public void Setup(int level)
    {
        if (_level is not null) _level.Value = string.Format(CultureInfo.InvariantCulture, "lvl {0}", level + 1);
        if (_coins is not null && _purse is not null) _coins.Value = HudCounterLabel.CoinText(_purse.Total);
        ShowMedals();
        if (_winEffect is null) return;
        foreach (var effect in _winEffect.GameObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true)) effect.Play();
    }

    /// <summary>
    /// Each stage's medal from this pass through the level; a stage not won by play in this pass
    /// (skipped, or left out of a single-stage replay) shows its stored best, faded, or an empty disc.
    /// </summary>
    private void ShowMedals()
    {
        var count = _gameState?.StagesCount ?? 0;
        var improved = false;
        for (var i = 0; i < _medalSlots.Count; i++)
        {
            var slot = _medalSlots[i];
            slot.Root.SetActive(i < count);
            if (i >= count) continue;
            StageResult? won = null;
            if (_medals?.LevelResults.TryGetValue(i, out var r) == true) won = r;
            var key = _gameState is GameState { Outside: { } outside } ? outside.Key
                : _gameState is null || _levels is null ? null : MedalBook.StageKey(_levels, _gameState.CurrentLeague, _gameState.CurrentLevel, i);
            var best = won is null && key is not null ? _book?.Best(key) : null;
            var medal = won?.Medal ?? best?.Medal ?? Medal.None;
            var swipes = won?.Swipes ?? best?.Swipes;
            slot.Shown = medal;
            MedalLook.Paint(slot.Disc, slot.Letter, medal);
            slot.Swipes.Value = swipes is { } s ? string.Format(CultureInfo.InvariantCulture, "{0}", s) : "";
            slot.Group.Alpha = won is not null ? 1f : 0.45f;
            improved |= won?.Improved == true;
        }
        _newBest?.GameObject.SetActive(improved);
    }

    public void OnContinueClicked() => _signalBus?.Fire(new LoadNextLevel());

    public void OnStageLoaded() => Hide();
}
