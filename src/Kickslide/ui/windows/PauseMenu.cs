using Engine;
using Engine.AppLifecycle;
using Engine.UI;
using Game.Progress;

namespace Game.UI;

/// <summary>
/// The menu Escape (or the pad's Start) opens over play: resume, restart the stage, the league map,
/// the piece cards, the settings, quit. While it is up the game stands still as it does under an
/// ad (no tick, no timer, no swipe) and the app counts as paused, as when the window loses focus.
/// Escape again, or resume, closes it; every other entry closes it first and then does its work.
/// The league map and the piece cards are other windows' business: an entry shows only when its
/// opener is bound.
/// </summary>
public sealed class PauseMenu : BaseWindow
{
    internal Button? _resume;
    internal Button? _restart;
    internal Button? _leagueMap;
    internal Button? _pieceCards;
    internal Button? _settings;
    internal Button? _quit;
    internal Button? _daily;
    internal Button? _editor;

    private ILeagueMapOpener? _mapOpener;
    private IPieceCardsOpener? _cardsOpener;
    private IAppLifecycle? _lifecycle;
    private bool _suspendedBefore;
    private bool _holding;

    /// <summary>Height of an entry and the gap below it, in reference units.</summary>
    internal const float EntryHeight = 66f;
    internal const float EntryGap = 12f;
    internal const float Top = 84f;

    [Inject]
    public void Destinations(ILeagueMapOpener? leagueMap = null, IPieceCardsOpener? pieceCards = null, IAppLifecycle? lifecycle = null)
    {
        _mapOpener = leagueMap;
        _cardsOpener = pieceCards;
        _lifecycle = lifecycle;
    }

    protected internal override void OnDestroy()
    {
        Release();
        if (UiFocus.Find(World) is { } focus && focus.Escape == Toggle)
        {
            focus.Escape = null;
            focus.Menu = null;
        }
    }

    /// <summary>Opens the menu, or closes it when it is open. Nothing opens over an ad card or the splash.</summary>
    public void Toggle()
    {
        if (IsActive)
        {
            Hide();
            return;
        }
        if (World.Input.PointerCapture?.IsGameCovered == true) return;
        Show();
    }

    public override void Show()
    {
        if (GameObject.ActiveSelf) return;
        _leagueMap?.GameObject.SetActive(_mapOpener is not null);
        _pieceCards?.GameObject.SetActive(_cardsOpener is not null);
        _daily?.GameObject.SetActive(_dailyOffer is not null);
        _editor?.GameObject.SetActive(_editorLauncher is not null);
        Arrange();
        // Shown at once, without the pop the other windows make: the world's tweens stand still with it.
        GameObject.SetActive(true);
        if (GetComponent<CanvasGroup>() is { } group)
        {
            World.Tweens.Kill(group);
            group.Alpha = 1f;
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }
        if (GameObject.FindChild("Panel")?.GetComponent<RectTransform>() is { } panel) panel.Scale = 1f;
        if (!_holding)
        {
            _holding = true;
            _suspendedBefore = World.Suspended;
            World.Suspended = true;
            _lifecycle?.SetPaused(this, true);
        }
    }

    public override void Hide()
    {
        base.Hide();
        Release();
    }

    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        World.Suspended = _suspendedBefore;
        _lifecycle?.SetPaused(this, false);
    }

    /// <summary>Stacks the entries that show from the top of the panel, and fits the panel round them.</summary>
    private void Arrange()
    {
        var y = Top;
        foreach (var b in new[] { _resume, _restart, _leagueMap, _pieceCards, _settings, _daily, _editor, _quit })
        {
            if (b is null || !b.GameObject.ActiveSelf) continue;
            if (b.GameObject.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vec2(0, y);
            y += EntryHeight + EntryGap;
        }
        if (GameObject.FindChild("Panel")?.GetComponent<RectTransform>() is { } panel)
            panel.SizeDelta = new Vec2(panel.SizeDelta.X, y + 22f);
    }

    public void OnResumeClicked() => Hide();

    public void OnRestartClicked()
    {
        Hide();
        (_uiController?.HudController as HudController)?.OnRestartClicked();
    }

    public void OnLeagueMapClicked()
    {
        Hide();
        _mapOpener?.OpenLeagueMap();
    }

    /// <summary>Plays today's stage from wherever play stood; the campaign's level comes after it.</summary>
    public void OnDailyClicked()
    {
        if (_dailyOffer?.TodaysStage(out _) is not { } stage) return;
        Hide();
        OutsidePlay.Start(stage, _dailyState, _uiController, _signalBus);
    }

    /// <summary>The stage editor in a window of its own (desktop only); the game is paused until the menu is closed.</summary>
    public void OnEditorClicked()
    {
        Hide();
        _editorLauncher?.OpenEditor(out _);
    }

    private IDailyOffer? _dailyOffer;
    private IGameState? _dailyState;
    private IEditorLauncher? _editorLauncher;

    [Inject]
    public void DailyConstructor(IDailyOffer? daily, IGameState? state, IEditorLauncher? editor)
    {
        _dailyOffer = daily;
        _dailyState = state;
        _editorLauncher = editor;
    }

    public void OnPieceCardsClicked()
    {
        Hide();
        _cardsOpener?.OpenPieceCards();
    }

    /// <summary>Closes the menu and opens the settings panel, where the focus goes next.</summary>
    public void OnSettingsClicked()
    {
        Hide();
        if (_uiController?.HudController is HudController { IsSettingsOpened: false } hud) hud.OnSettingsClicked();
    }

    public void OnQuitClicked()
    {
        Hide();
        World.RequestQuit();
    }
}
