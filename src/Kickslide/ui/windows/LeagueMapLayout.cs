/*
 * Builds the league map's nodes under the given canvas, wires each button to a LeagueMapWindow
 * handler and hands that window the controls it updates later. Build makes the frame, the page
 * arrows and the totals, then calls BuildCards for the level grid and BuildLevelDetail for the
 * chosen level's stages. Both append to lists on the window in index order, and that index is how
 * the window pairs a control with its level or stage. Captions, medals and locked states are left
 * empty or neutral here; LeagueMapWindow fills them when it is shown or its page turns.
 */
using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Builds the league map window. Everything fits the 540×960 reference the canvas scales to the
/// window, so it lays out alike from 400×700 to 1440×2560. Every control is an ordinary button
/// with a stable name, so scripts, tests and the keyboard reach it as they reach any other.
/// </summary>
internal static class LeagueMapLayout
{
    private const float PanelWidth = 500;
    private const float PanelHeight = 900;
    /// <summary>
    /// Three cards and two gaps take 3 × 148 + 2 × 8 = 460, which leaves 20 on either side of the
    /// 500 wide panel.
    /// </summary>
    private const float CardWidth = 148;
    private const float CardHeight = 88;
    private const float Gap = 8;
    /// <summary>
    /// Select walks the buttons built here, so a stage past the eighth would get no button in the
    /// detail panel.
    /// </summary>
    private const int StageSlots = 8;
    /// <summary>
    /// ShowPage paints only the dots that exist: a stage past this number would show no dot, though
    /// the league's totals would still count it.
    /// </summary>
    private const int DotsPerCard = 8;

    public static void Build(UiBuilder ui, SceneObject canvas)
    {
        var window = ui.Node(canvas, "LeagueMapWindow");
        window.AddComponent<CanvasGroup>();
        ui.Shape(window, UiTheme.Dim, ImageShape.Rectangle, 0, raycast: true);
        // Centred and moved 14 down, the panel spans 44 to 944 of the 960 reference height; the
        // ribbon, 34 above its top edge, then starts at 10 and stays on screen.
        var panel = ui.Panel(window, "Panel", rt => rt.Place(new Vec2(0.5f, 0.5f), new Vec2(PanelWidth, PanelHeight), new Vec2(0, 14)),
            UiTheme.Panel, 40, 10).GameObject;
        var map = window.AddComponent<LeagueMapWindow>();
        // Up, the map holds the keyboard focus; Escape (or B) closes it as its close button does.
        window.AddComponent<FocusScope>().Back = map.OnCloseClicked;

        var ribbon = ui.Shape(ui.Node(panel, "Ribbon", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(320, 80), new Vec2(0, -34), new Vec2(0.5f, 0))),
            UiTheme.Blue, ImageShape.RoundedRectangle, 999);
        ribbon.ShadowOffset = 7;
        ribbon.ShadowColor = UiTheme.BlueDark;
        ui.Label(ribbon.GameObject, "Title", "LEAGUE MAP", 38, UiColor.White, outline: UiTheme.TextOutline);

        var close = ui.Button(panel, "LeagueMapClose", rt => rt.Place(new Vec2(1, 0), new Vec2(64, 64), new Vec2(-12, 12)),
            UiTheme.PanelSoft, UiTheme.Track, icon: IconKind.Close, round: true, ink: UiTheme.Ink);
        close.OnClick.AddListener(map.OnCloseClicked);
        var shelf = ui.Button(panel, "LeagueMapShelf", rt => rt.Place(new Vec2(0, 0), new Vec2(76, 64), new Vec2(12, 12)),
            UiTheme.Orange, UiTheme.OrangeDark, "SHELF", fontSize: 18);
        shelf.OnClick.AddListener(map.OnShelfClicked);

        // The league and page: arrows either side of its name walk every page of every league.
        var previous = ui.Button(panel, "LeaguePrevious", rt => rt.Place(new Vec2(0, 0), new Vec2(64, 60), new Vec2(20, 66)),
            UiTheme.PanelSoft, UiTheme.Track, "<", fontSize: 34, ink: UiTheme.Ink);
        previous.OnClick.AddListener(map.OnPreviousPageClicked);
        // The window keeps both arrows because ShowPage disables one at the first page of the
        // first league and the other at the last page of the last.
        map._previousPage = previous;
        var next = ui.Button(panel, "LeagueNext", rt => rt.Place(new Vec2(1, 0), new Vec2(64, 60), new Vec2(-20, 66)),
            UiTheme.PanelSoft, UiTheme.Track, ">", fontSize: 34, ink: UiTheme.Ink);
        next.OnClick.AddListener(map.OnNextPageClicked);
        map._nextPage = next;
        map._leagueName = ui.Label(panel, "LeagueName", "", 32, UiTheme.Ink,
            rt => rt.Place(new Vec2(0.5f, 0), new Vec2(320, 60), new Vec2(0, 66), new Vec2(0.5f, 0)));

        // The league's totals: a disc per medal with its count, then the stages won of all.
        var totals = ui.Node(panel, "LeagueTotals", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(460, 44), new Vec2(0, 136), new Vec2(0.5f, 0)));
        // ShowTotals writes the counts by index as gold, silver, bronze, so this order must match
        // it, and the window's array has room for three.
        var medals = new[] { Progress.Medal.Gold, Progress.Medal.Silver, Progress.Medal.Bronze };
        for (var i = 0; i < medals.Length; i++)
        {
            // Medals start at 10, 102 and 194: each step of 92 holds the 42 to the count, the
            // count's width of 48 and 2 spare.
            var x = 10 + i * 92;
            var (disc, letter) = MedalBadges.Disc(ui, totals, "Total" + medals[i], rt => rt.Place(new Vec2(0, 0.5f), new Vec2(36, 36), new Vec2(x, 0)), 20);
            MedalLook.Paint(disc, letter, medals[i]);
            map._medalCounts[i] = ui.Label(totals, "Count" + medals[i], "0", 28, UiTheme.Ink,
                rt => rt.Place(new Vec2(0, 0.5f), new Vec2(48, 40), new Vec2(x + 42, 0)), align: TextAlign.Left);
        }
        map._totals = ui.Label(totals, "Won", "", 26, UiTheme.InkSoft,
            rt => rt.Place(new Vec2(1, 0.5f), new Vec2(170, 40), new Vec2(-8, 0)), align: TextAlign.Right);

        BuildCards(ui, panel, map);
        BuildLevelDetail(ui, panel, map);
        // Hidden last, because Show takes an inactive window as the sign that it is opening; left
        // active, the first Show would return before pausing the game or filling a page.
        window.SetActive(false);
    }

    private static void BuildCards(UiBuilder ui, SceneObject panel, LeagueMapWindow map)
    {
        // The 3 columns and 5 rows must multiply to CardsPerPage (15). The grid is 472 high and
        // ends at 662, clear of the detail panel that starts at 686.
        var grid = ui.Node(panel, "Levels", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(3 * CardWidth + 2 * Gap, 5 * CardHeight + 4 * Gap),
            new Vec2(0, 190), new Vec2(0.5f, 0)));
        for (var i = 0; i < LeagueMapWindow.CardsPerPage; i++)
        {
            // A copy per pass, since the handler runs later and all the closures would otherwise
            // share the loop's variable at its final value.
            var card = i;
            // Card 7, for example, is in column 1 and row 2, so it sits at x 156, y 192.
            var x = i % 3 * (CardWidth + Gap);
            var y = i / 3 * (CardHeight + Gap);
            var button = ui.Button(grid, $"MapLevel{i + 1}", rt => rt.Place(new Vec2(0, 0), new Vec2(CardWidth, CardHeight), new Vec2(x, y)),
                UiTheme.Panel, UiTheme.Track);
            var face = (Image)button.TargetGraphic!;
            face.CornerRadius = 20;
            // ShowPage gives an outline only to the campaign's own level.
            face.OutlineColor = UiColor.Clear;
            button.OnClick.AddListener(() => map.OnLevelClicked(card));
            var number = ui.Label(button.GameObject, "Number", "", 34, UiTheme.Ink,
                rt => rt.Place(new Vec2(0.5f, 0), new Vec2(CardWidth, 44), new Vec2(0, 8), new Vec2(0.5f, 0)));
            var dots = ui.Node(button.GameObject, "Medals", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(CardWidth - 12, 22), new Vec2(0, -12), new Vec2(0.5f, 1)));
            dots.AddComponent<HorizontalLayout>().Spacing = 4;
            var list = new List<Image>();
            for (var d = 0; d < DotsPerCard; d++)
            {
                var dot = ui.Shape(ui.Node(dots, $"Stage{d + 1}", rt => rt.Place(new Vec2(0.5f, 0.5f), new Vec2(20, 20))), MedalLook.Empty, ImageShape.Circle);
                dot.OutlineWidth = 2;
                list.Add(dot);
            }
            // Shares the card's bottom strip with the dots; ShowPage shows this label on levels
            // not reached and dots on reached ones, never both.
            var locked = ui.Label(button.GameObject, "Locked", "LOCKED", 20, UiTheme.InkSoft,
                rt => rt.Place(new Vec2(0.5f, 1), new Vec2(CardWidth, 26), new Vec2(0, -10), new Vec2(0.5f, 1)));
            // Position i in this list must equal the index given to OnLevelClicked, as both are
            // added to FirstLevel to find the level.
            map._cards.Add(new LeagueMapWindow.LevelCard(button, face, number, list, locked));
        }
    }

    private static void BuildLevelDetail(UiBuilder ui, SceneObject panel, LeagueMapWindow map)
    {
        var detail = ui.Panel(panel, "LevelDetail", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(470, 200), new Vec2(0, -14), new Vec2(0.5f, 1)),
            UiTheme.PanelSoft, 26, 0).GameObject;
        map._levelTitle = ui.Label(detail, "LevelTitle", "", 28, UiTheme.Ink,
            rt => rt.Place(new Vec2(0.5f, 0), new Vec2(440, 36), new Vec2(0, 8), new Vec2(0.5f, 0)));
        var row = ui.Node(detail, "Stages", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(460, 76), new Vec2(0, 46), new Vec2(0.5f, 0)));
        row.AddComponent<HorizontalLayout>().Spacing = 8;
        for (var i = 0; i < StageSlots; i++)
        {
            // Copied for the same reason as the card index: the handler needs this pass's stage.
            var stage = i;
            var button = ui.Button(row, $"MapStage{i + 1}", rt => rt.Place(new Vec2(0.5f, 0.5f), new Vec2(78, 76)), UiTheme.Panel, UiTheme.Track);
            ((Image)button.TargetGraphic!).CornerRadius = 18;
            button.OnClick.AddListener(() => map.OnStageClicked(stage));
            var (disc, letter) = MedalBadges.Disc(ui, button.GameObject, "Medal", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(40, 40), new Vec2(0, 6), new Vec2(0.5f, 0)), 22);
            var best = ui.Label(button.GameObject, "Best", "", 20, UiTheme.InkSoft,
                rt => rt.Place(new Vec2(0.5f, 1), new Vec2(76, 24), new Vec2(0, -4), new Vec2(0.5f, 1)));
            // Select treats the list position as the stage index, and enables the button only when
            // that stage has a best result.
            map._stageButtons.Add(new LeagueMapWindow.StageButton(button, disc, letter, best));
        }
        var play = ui.Button(detail, "MapPlayLevel", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(280, 58), new Vec2(0, -12)),
            UiTheme.Green, UiTheme.GreenDark, "REPLAY LEVEL", IconKind.Play, fontSize: 28);
        play.OnClick.AddListener(map.OnPlayLevelClicked);
        map._playLevel = play;
        // Select switches this caption between CONTINUE and REPLAY LEVEL. It is found by child
        // name, so if that name changed the field would be null and the caption would stay as
        // built.
        map._playLevelLabel = play.GameObject.FindChild("Label")?.GetComponent<Text>();
    }
}
