using System.Globalization;
using Engine;
using Engine.UI;
using Game.Progress;
using Game.Settings;
using Game.Signals;

namespace Game.UI;

/// <summary>
/// The league map: one page of a league's levels at a time, each reached level with its stages'
/// medals, the league's medal totals, and levels not reached shown locked. A chosen level lists its
/// stages; a won stage or a won level can be played again from here for a better medal, which
/// never moves the campaign's stored position (the progress state holds the replay in memory).
/// While the map is up the game is paused; closing it goes back to what was open before.
/// </summary>
public sealed class LeagueMapWindow : BaseWindow
{
    /// <summary>Level cards on one page: a league with more levels takes more pages.</summary>
    public const int CardsPerPage = 15;

    private static readonly UiColor SelectedFace = UiColor.Hex(0xD7F3E1);

    internal Text? _leagueName;
    internal Button? _previousPage;
    internal Button? _nextPage;
    internal Text? _totals;
    internal readonly Text?[] _medalCounts = new Text?[3];
    internal readonly List<LevelCard> _cards = new();
    internal Text? _levelTitle;
    internal readonly List<StageButton> _stageButtons = new();
    internal Button? _playLevel;
    internal Text? _playLevelLabel;

    private GameLevels? _levels;
    private IGameState? _state;
    private MedalBook? _book;
    private GameController? _game;
    private bool _pausedBefore;
    private bool _handedOver;

    /// <summary>One card of the level grid: the level's number and a dot per stage in its best medal.</summary>
    internal sealed record LevelCard(Button Button, Image Face, Text Number, List<Image> Dots, Text Locked);

    /// <summary>One stage of the chosen level: its medal and its fewest swipes; pressed, it replays the stage.</summary>
    internal sealed record StageButton(Button Button, Image Disc, Text Letter, Text Best);

    [Inject]
    public void Constructor(GameLevels? levels, IGameState? state, MedalBook? book, GameController? game)
    {
        _levels = levels;
        _state = state;
        _book = book;
        _game = game;
    }

    /// <summary>The page shown: its league and its first level's index in that league.</summary>
    public int League { get; private set; }

    public int FirstLevel { get; private set; }

    /// <summary>The level whose stages are listed (index in <see cref="League"/>), or -1.</summary>
    public int SelectedLevel { get; private set; } = -1;

    /// <summary>The shown league's totals in words ("3 gold, 1 silver, 0 bronze, 4 / 74 won").</summary>
    public string TotalsText
    {
        get
        {
            var (gold, silver, bronze, stages) = Counts(League);
            return string.Format(CultureInfo.InvariantCulture, "{0} gold, {1} silver, {2} bronze, {3} / {4} won", gold, silver, bronze, gold + silver + bronze, stages);
        }
    }

    public override void Show()
    {
        var opening = !GameObject.ActiveSelf;
        base.Show();
        if (!opening) return;
        _handedOver = false;
        if (_game is not null)
        {
            _pausedBefore = _game.IsPaused;
            _game.IsPaused = true;
        }
        var (league, level) = CampaignPosition();
        ShowPage(league, level / CardsPerPage * CardsPerPage);
        Select(level);
    }

    public override void Hide()
    {
        var closing = GameObject.ActiveSelf;
        base.Hide();
        // A replay builds its level and launches it: the game unpauses then, on its own.
        if (closing && !_handedOver && !_pausedBefore && _game is not null) _game.IsPaused = false;
    }

    public void OnCloseClicked() => (_uiController as UiController)?.CloseLeagueMap();

    /// <summary>The player's own shelf, opened over the map; closing it comes back here.</summary>
    public void OnShelfClicked() => (_uiController as UiController)?.GetWindow<ShelfWindow>()?.Show();

    public void OnPreviousPageClicked() => TurnPage(-1);

    public void OnNextPageClicked() => TurnPage(1);

    public void OnLevelClicked(int card)
    {
        var level = FirstLevel + card;
        if (IsReached(League, level)) Select(level);
    }

    /// <summary>Plays the chosen level's stage again, on its own; only a stage already won.</summary>
    public void OnStageClicked(int stage)
    {
        if (SelectedLevel < 0 || BestOf(League, SelectedLevel, stage) is null) return;
        if (_state is not GameState g || !g.ReplayStage(League, SelectedLevel, stage)) return;
        StartPlay();
    }

    /// <summary>
    /// A won level is played again from its first stage. The campaign's own level is continued: from
    /// play the map just closes, and from a replay the campaign's level is built again at its stage.
    /// </summary>
    public void OnPlayLevelClicked()
    {
        if (SelectedLevel < 0 || !IsReached(League, SelectedLevel)) return;
        if (IsCampaignLevel(League, SelectedLevel))
        {
            if (_state is GameState { IsReplaying: true } replaying)
            {
                replaying.EndReplay();
                StartPlay();
            }
            else
            {
                OnCloseClicked();
            }
            return;
        }
        if (_state is not GameState g || !g.ReplayLevel(League, SelectedLevel)) return;
        StartPlay();
    }

    private void StartPlay()
    {
        _handedOver = true;
        _uiController?.HideAllWindows();
        _signalBus?.Fire(new RestartLevel());
    }

    private void TurnPage(int step)
    {
        if (_levels is null) return;
        var pages = Pages();
        var at = pages.FindIndex(p => p.League == League && p.First == FirstLevel);
        var next = at + step;
        if (next < 0 || next >= pages.Count) return;
        ShowPage(pages[next].League, pages[next].First);
        var (league, level) = CampaignPosition();
        Select(league == League && level >= FirstLevel && level < FirstLevel + CardsPerPage ? level : FirstReachedOnPage());
    }

    private List<(int League, int First)> Pages()
    {
        var pages = new List<(int, int)>();
        if (_levels is null) return pages;
        for (var l = 0; l < _levels.Leagues.Count; l++)
        for (var first = 0; first < Math.Max(1, _levels.LevelCount(l)); first += CardsPerPage)
            pages.Add((l, first));
        return pages;
    }

    private int FirstReachedOnPage()
    {
        for (var i = 0; i < CardsPerPage; i++)
            if (IsReached(League, FirstLevel + i)) return FirstLevel + i;
        return -1;
    }

    private void ShowPage(int league, int first)
    {
        League = league;
        FirstLevel = first;
        var levelCount = _levels?.LevelCount(league) ?? 0;
        var pagesOfLeague = Math.Max(1, (levelCount + CardsPerPage - 1) / CardsPerPage);
        var name = _levels is not null && league < _levels.Leagues.Count ? _levels.Leagues[league].name.ToString().ToUpperInvariant() : "";
        if (_leagueName is not null)
            _leagueName.Value = pagesOfLeague > 1
                ? string.Format(CultureInfo.InvariantCulture, "{0} LEAGUE {1}/{2}", name, first / CardsPerPage + 1, pagesOfLeague)
                : $"{name} LEAGUE";
        var pages = Pages();
        var at = pages.FindIndex(p => p.League == league && p.First == first);
        if (_previousPage is not null) _previousPage.Interactable = at > 0;
        if (_nextPage is not null) _nextPage.Interactable = at >= 0 && at < pages.Count - 1;

        for (var i = 0; i < _cards.Count; i++)
        {
            var card = _cards[i];
            var level = first + i;
            card.Button.GameObject.SetActive(level < levelCount);
            if (level >= levelCount) continue;
            var reached = IsReached(league, level);
            card.Button.Interactable = reached;
            card.Number.Value = string.Format(CultureInfo.InvariantCulture, "{0}", (_levels?.LevelNumber(league, level) ?? level) + 1);
            card.Number.Color = reached ? UiTheme.Ink : UiTheme.InkSoft;
            card.Locked.GameObject.SetActive(!reached);
            var stages = _levels?.StageCount(league, level) ?? 0;
            for (var d = 0; d < card.Dots.Count; d++)
            {
                card.Dots[d].GameObject.SetActive(reached && d < stages);
                if (reached && d < stages) MedalLook.Paint(card.Dots[d], null, BestOf(league, level, d)?.Medal ?? Medal.None);
            }
            card.Face.OutlineColor = IsCampaignLevel(league, level) ? UiTheme.YellowDark : UiColor.Clear;
            card.Face.OutlineWidth = IsCampaignLevel(league, level) ? 5 : 0;
        }
        ShowTotals(league);
    }

    private void ShowTotals(int league)
    {
        var (gold, silver, bronze, stages) = Counts(league);
        var counts = new[] { gold, silver, bronze };
        for (var i = 0; i < 3; i++)
            if (_medalCounts[i] is { } t) t.Value = counts[i].ToString(CultureInfo.InvariantCulture);
        if (_totals is not null) _totals.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1} won", gold + silver + bronze, stages);
    }

    /// <summary>A league's medals over all its stages, and its number of stages.</summary>
    public (int Gold, int Silver, int Bronze, int Stages) Counts(int league)
    {
        int gold = 0, silver = 0, bronze = 0, stages = 0;
        for (var level = 0; level < (_levels?.LevelCount(league) ?? 0); level++)
        for (var s = 0; s < _levels!.StageCount(league, level); s++)
        {
            stages++;
            switch (BestOf(league, level, s)?.Medal)
            {
                case Medal.Gold: gold++; break;
                case Medal.Silver: silver++; break;
                case Medal.Bronze: bronze++; break;
            }
        }
        return (gold, silver, bronze, stages);
    }

    private void Select(int level)
    {
        SelectedLevel = level >= 0 && IsReached(League, level) ? level : -1;
        for (var i = 0; i < _cards.Count; i++)
            _cards[i].Face.Color = FirstLevel + i == SelectedLevel ? SelectedFace : UiTheme.Panel;
        var stages = SelectedLevel < 0 ? 0 : _levels?.StageCount(League, SelectedLevel) ?? 0;
        if (_levelTitle is not null)
            _levelTitle.Value = SelectedLevel < 0 ? "Choose a level"
                : string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", (_levels?.LevelNumber(League, SelectedLevel) ?? SelectedLevel) + 1);
        for (var i = 0; i < _stageButtons.Count; i++)
        {
            var b = _stageButtons[i];
            b.Button.GameObject.SetActive(i < stages);
            if (i >= stages) continue;
            var best = BestOf(League, SelectedLevel, i);
            MedalLook.Paint(b.Disc, b.Letter, best?.Medal ?? Medal.None);
            b.Best.Value = best?.Swipes is { } sw ? string.Format(CultureInfo.InvariantCulture, "best {0}", sw) : "-";
            b.Button.Interactable = best is not null;
        }
        var current = SelectedLevel >= 0 && IsCampaignLevel(League, SelectedLevel);
        _playLevel?.GameObject.SetActive(SelectedLevel >= 0);
        if (_playLevelLabel is not null) _playLevelLabel.Value = current ? "CONTINUE" : "REPLAY LEVEL";
    }

    private StageBest? BestOf(int league, int level, int stage) =>
        _levels is null || _book is null || MedalBook.StageKey(_levels, league, level, stage) is not { } key ? null : _book.Best(key);

    /// <summary>The campaign's own league and level, whatever a replay in progress answers.</summary>
    private (int League, int Level) CampaignPosition()
    {
        if (_state is GameState g) return g.CampaignPosition;
        return _state is null ? (0, 0) : (Math.Max(0, _state.CurrentLeague), Math.Max(0, _state.CurrentLevel));
    }

    private bool IsCampaignLevel(int league, int level)
    {
        if (_state is GameState g) return g.IsCampaignLevel(league, level);
        return _state is not null && _state.IsFreePlay != 1 && league == _state.CurrentLeague && level == _state.CurrentLevel;
    }

    private bool IsReached(int league, int level)
    {
        if (_levels is null || level < 0 || level >= _levels.LevelCount(league)) return false;
        if (_state is GameState g) return g.CanReplay(league, level);
        if (_state is null) return false;
        if (_state.IsFreePlay == 1) return true;
        return _levels.LevelNumber(league, level) <= _levels.LevelNumber(_state.CurrentLeague, _state.CurrentLevel);
    }
}
