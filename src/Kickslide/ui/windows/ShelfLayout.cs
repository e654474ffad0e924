/*
 * Builds the shelf window's tree once and leaves it hidden, with ShelfWindow as the component that
 * runs it. Build adds that component first, then creates the controls, stores those that change
 * later in its internal fields and binds the clicks to its handlers. Texts that depend on the
 * entries start empty, because ShelfWindow.Refresh fills them. A row knows its place on the page
 * and nothing of the entry it shows; ShelfWindow adds First to that place.
 */
using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>Builds the shelf window on the 540×960 reference, as the league map is built.</summary>
internal static class ShelfLayout
{
    private const float PanelWidth = 500;
    private const float PanelHeight = 900;
    /// <summary>
    /// The step from one row to the next, not the drawn height: a row is drawn 8 less, 88 high. The
    /// offsets run 136, 232 and so on to 616 for the sixth row, which ends at 704 of the panel's
    /// 900; a larger step or more rows would run into the message and the paste button at the
    /// bottom.
    /// </summary>
    private const float RowHeight = 96;

    public static void Build(UiBuilder ui, SceneObject canvas)
    {
        var window = ui.Node(canvas, "ShelfWindow");
        window.AddComponent<CanvasGroup>();
        // The dim layer takes pointer hits, so a click beside the panel does not reach what lies
        // under the window.
        ui.Shape(window, UiTheme.Dim, ImageShape.Rectangle, 0, raycast: true);
        var panel = ui.Panel(window, "Panel", rt => rt.Place(new Vec2(0.5f, 0.5f), new Vec2(PanelWidth, PanelHeight), new Vec2(0, 14)),
            UiTheme.Panel, 40, 10).GameObject;
        // Added before the controls, since the handlers and fields below belong to this instance.
        var shelf = window.AddComponent<ShelfWindow>();
        window.AddComponent<FocusScope>().Back = shelf.OnCloseClicked;

        var ribbon = ui.Shape(ui.Node(panel, "Ribbon", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(320, 80), new Vec2(0, -34), new Vec2(0.5f, 0))),
            UiTheme.Orange, ImageShape.RoundedRectangle, 999);
        ribbon.ShadowOffset = 7;
        ribbon.ShadowColor = UiTheme.OrangeDark;
        ui.Label(ribbon.GameObject, "Title", "MY SHELF", 38, UiColor.White, outline: UiTheme.TextOutline);

        var close = ui.Button(panel, "ShelfClose", rt => rt.Place(new Vec2(1, 0), new Vec2(64, 64), new Vec2(-12, 12)),
            UiTheme.PanelSoft, UiTheme.Track, icon: IconKind.Close, round: true, ink: UiTheme.Ink);
        close.OnClick.AddListener(shelf.OnCloseClicked);

        shelf._pageLabel = ui.Label(panel, "ShelfCount", "", 26, UiTheme.InkSoft,
            rt => rt.Place(new Vec2(0.5f, 0), new Vec2(300, 50), new Vec2(0, 70), new Vec2(0.5f, 0)));
        var previous = ui.Button(panel, "ShelfPrevious", rt => rt.Place(new Vec2(0, 0), new Vec2(64, 56), new Vec2(20, 66)),
            UiTheme.PanelSoft, UiTheme.Track, "<", fontSize: 34, ink: UiTheme.Ink);
        previous.OnClick.AddListener(shelf.OnPreviousPageClicked);
        shelf._previousPage = previous;
        var next = ui.Button(panel, "ShelfNext", rt => rt.Place(new Vec2(1, 0), new Vec2(64, 56), new Vec2(-20, 66)),
            UiTheme.PanelSoft, UiTheme.Track, ">", fontSize: 34, ink: UiTheme.Ink);
        next.OnClick.AddListener(shelf.OnNextPageClicked);
        shelf._nextPage = next;

        for (var i = 0; i < ShelfWindow.RowsPerPage; i++)
        {
            // A for loop has one variable for all its passes, so lambdas that captured i would all
            // see its final value, 6. The copy gives each row's buttons their own number.
            var index = i;
            var row = ui.Panel(panel, $"ShelfRow{i + 1}", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(470, RowHeight - 8), new Vec2(0, 136 + i * RowHeight), new Vec2(0.5f, 0)),
                UiTheme.PanelSoft, 22, 0).GameObject;
            var (disc, letter) = MedalBadges.Disc(ui, row, "Medal", rt => rt.Place(new Vec2(0, 0.5f), new Vec2(48, 48), new Vec2(14, 0)), 26);
            var name = ui.Label(row, "Name", "", 26, UiTheme.Ink, rt => rt.Place(new Vec2(0, 0), new Vec2(220, 40), new Vec2(74, 8)), align: TextAlign.Left);
            var par = ui.Label(row, "Par", "", 22, UiTheme.InkSoft, rt => rt.Place(new Vec2(0, 1), new Vec2(220, 32), new Vec2(74, -10)), align: TextAlign.Left);
            var play = ui.Button(row, $"ShelfPlay{i + 1}", rt => rt.Place(new Vec2(1, 0.5f), new Vec2(96, 60), new Vec2(-82, 0)),
                UiTheme.Green, UiTheme.GreenDark, "PLAY", fontSize: 24);
            play.OnClick.AddListener(() => shelf.OnPlayClicked(index));
            var remove = ui.Button(row, $"ShelfRemove{i + 1}", rt => rt.Place(new Vec2(1, 0.5f), new Vec2(60, 60), new Vec2(-12, 0)),
                UiTheme.PanelSoft, UiTheme.Track, icon: IconKind.Close, round: true, ink: UiTheme.Ink);
            remove.OnClick.AddListener(() => shelf.OnRemoveClicked(index));
            // The order of adding matters: Refresh shows entry First + i in _rows[i], and the
            // buttons pass the same i. On the second page First is 6, so row 2 stands for entry 8
            // in both.
            shelf._rows.Add(new ShelfWindow.Row(row, name, par, disc, letter, play, remove));
        }

        shelf._message = ui.Label(panel, "ShelfMessage", "", 22, UiTheme.Ink,
            rt => rt.Place(new Vec2(0.5f, 1), new Vec2(460, 64), new Vec2(0, -96)));
        var paste = ui.Button(panel, "ShelfPasteButton", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(320, 64), new Vec2(0, -40)),
            UiTheme.Blue, UiTheme.BlueDark, "PASTE CODE", fontSize: 28);
        paste.OnClick.AddListener(shelf.OnPasteClicked);
        // This attaches the caption; the key press itself is read in ShelfWindow.Update.
        KeyCaption.Attach(paste, "Ctrl+V");
        window.SetActive(false);
    }
}
