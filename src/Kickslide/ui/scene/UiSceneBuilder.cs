/*
 * Creates the objects of the UI scene, sets the controllers' fields directly to the parts they
 * drive, and connects button presses to controller methods. Build makes one inactive, tagged root
 * canvas and passes it with a shared UiBuilder through the building methods; UiSceneActivator
 * later switches that root on. The order of those calls is also the drawing order, later siblings
 * above earlier ones, so moving a call changes what covers what. Window supplies the common veil,
 * panel and ribbon of the start, victory, fail and pause windows, and SettingsRow the common row
 * of the toggles and sliders. The builder keeps nothing of what it makes, so a controller field
 * that needs a scene object has to be set while building.
 */
using Engine;
using Engine.Container;
using Engine.Scenes;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Builds the UI scene: one canvas holding the HUD, the tutorial overlay and the windows (start,
/// victory, fail), with every button wired to its handler; in development builds a second canvas
/// holds the debug console. Button objects carry stable names so scripts and tests can click them.
/// </summary>
/// <param name="developmentCanvas">
/// Builds the debug console's canvas in development builds. The console belongs to the application
/// layer above the interface, so whoever composes the game hands it in.
/// </param>
public sealed class UiSceneBuilder(Action<UiBuilder>? developmentCanvas = null) : ISceneBuilder
{
    /// <summary>Root objects built inactive and turned on once the scene's context has injected them.</summary>
    public const string ActivateOnLoadTag = "ActivateOnLoad";

    /// <summary>
    /// Shares UiController's constant, so a rename reaches the builder and the controller together.
    /// </summary>
    public string Name => UiController.UI_SCENE;
    public int BuildIndex => 2;
    public string? ParentScene => "GameScene";

    public IReadOnlyList<IInstaller> Installers(Scene scene) => new IInstaller[] { new UiInstaller() };

    public void Build(Scene scene, World world)
    {
        var ui = new UiBuilder(world, scene);
        var root = ui.Node(null, "Canvas");
        // Switched off before the first component is added, so the whole tree below is built under
        // an inactive root. UiSceneActivator turns on a root only if it is inactive and carries
        // this tag: drop the tag and the canvas stays dark, drop the SetActive and the components
        // are live before their injection.
        root.SetActive(false);
        root.Tag = ActivateOnLoadTag;
        root.AddComponent<Canvas>();

        // Siblings are drawn in the order they are built: the HUD lies at the bottom, the tutorial
        // and the loss banner over it, then the windows. A new window belongs after the HUD and
        // before the pause menu.
        BuildHud(ui, root);
        BuildTutorial(ui, root);
        BuildLossBanner(ui, root);
        BuildStartWindow(ui, root);
        BuildVictoryWindow(ui, root);
        BuildFailWindow(ui, root);
        LeagueMapLayout.Build(ui, root);
        ShelfLayout.Build(ui, root);
        BuildPieceCards(ui, root);
        // Last: drawn over every other window, so it can open over the victory or fail window too.
        BuildPauseMenu(ui, root);

        // Handed the builder but not the root canvas, so the console makes a root of its own; if
        // that root must wait for injection too, it needs the same inactive state and tag. Without
        // a delegate a development build simply gets no console.
        if (world.IsDevelopmentBuild) developmentCanvas?.Invoke(ui);
    }

    // ---- HUD ----

    private static void BuildHud(UiBuilder ui, SceneObject canvas)
    {
        var hudObject = ui.Node(canvas, "Hud");
        var hud = hudObject.AddComponent<HudController>();

        // The progress bar, settings button and panel, counters and hint parts hang under this
        // node, while the restart and skip bar and the bottom bar are its siblings. Hiding the
        // main HUD therefore takes an open settings panel with it but leaves those two bars alone.
        var main = ui.Node(hudObject, "MainHud");
        hud._mainHud = main;
        hud._progressStageBar = BuildProgressBar(ui, main);

        // Anchors run from (0, 0) at the top left to (1, 1) at the bottom right, with y growing
        // downwards. Here (1, 0) is the top right corner, and the offset (-22, 112) goes 22 in
        // from the right edge and 112 down; controls at the bottom have anchor y 1 and a negative
        // y offset.
        var settingsButton = ui.Button(main, "SettingsButton", rt => rt.Place(new Vec2(1, 0), new Vec2(76, 76), new Vec2(-22, 112)),
            UiTheme.Panel, UiTheme.Track, icon: IconKind.Settings, round: true, ink: UiTheme.Ink);
        settingsButton.OnClick.AddListener(hud.OnSettingsClicked);
        KeyCaption.Attach(settingsButton, "O");

        // Restart and skip share this node though they sit in opposite corners, top left and
        // bottom right, so switching the bar on or off shows or hides both at once.
        var buttonsBar = ui.Node(hudObject, "SkipStageBar");
        hud._skipStageBar = buttonsBar;
        var restart = ui.Button(buttonsBar, "RestartStageButton", rt => rt.Place(new Vec2(0, 0), new Vec2(76, 76), new Vec2(22, 112)),
            UiTheme.Panel, UiTheme.Track, icon: IconKind.Restart, round: true, ink: UiTheme.Ink);
        restart.OnClick.AddListener(hud.OnRestartClicked);
        KeyCaption.Attach(restart, "R");
        var skip = ui.Button(buttonsBar, "SkipButton", rt => rt.Place(new Vec2(1, 1), new Vec2(150, 76), new Vec2(-22, -34)),
            UiTheme.Orange, UiTheme.OrangeDark, "SKIP", IconKind.Film, fontSize: 30);
        skip.OnClick.AddListener(hud.OnSkipStage);

        // The swipes made and the stage's par under the progress bar; the hint button beside them.
        var counterNode = ui.Node(main, "SwipeCounter", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(220, 44), new Vec2(0, 100)));
        // This component sits on the swipe counter's node but also holds the coin label, the hint
        // panel, the arrow and the hint text, which lie elsewhere under the main HUD. Moving or
        // hiding the counter's node does not carry those along.
        var counter = counterNode.AddComponent<HudCounterLabel>();
        counter._counter = ui.Label(counterNode, "Count", "0", 32, UiColor.White, outline: UiTheme.TextOutline);
        MedalBadges.BuildCounterMedal(ui, counterNode, counter);
        // Under the restart button, clear of the swipe counter in the middle.
        var coinNode = ui.Node(main, "CoinTotal", rt => rt.Place(new Vec2(0, 0), new Vec2(170, 40), new Vec2(100, 180)));
        // The starting text comes from the same CoinText that the victory window's label uses, so
        // a change of the coin format reaches both places.
        counter._coins = ui.Label(coinNode, "Coins", HudCounterLabel.CoinText(0), 28, UiTheme.Yellow, outline: UiTheme.TextOutline);
        var hintButton = ui.Button(main, "HintButton", rt => rt.Place(new Vec2(1, 0), new Vec2(120, 60), new Vec2(-22, 204)),
            UiTheme.Panel, UiTheme.Track, "HINT", fontSize: 26, ink: UiTheme.Ink);
        hintButton.OnClick.AddListener(counter.OnHintClicked);
        KeyCaption.Attach(hintButton, "H", "Y");
        // Low on the screen, above the undo and skip buttons: between the round corner buttons
        // there is no room for "Wait, then swipe RIGHT" (its arrow slid under the restart button),
        // and under the top row it covered the goal of the very stage it helps with.
        var hintPanel = ui.Panel(main, "HintPanel", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(340, 56), new Vec2(0, -150)),
            UiTheme.Panel.WithAlpha(0.94f), 999).GameObject;
        counter._hintPanel = hintPanel;
        var arrow = ui.Icon(hintPanel, "HintArrow", IconKind.Arrow, UiTheme.Blue,
            rt => rt.Place(new Vec2(0, 0.5f), new Vec2(44, 30), new Vec2(36, 0)));
        counter._arrow = arrow.GameObject.GetComponent<RectTransform>();
        // The left inset of 62 keeps the text clear of the arrow and its ring: of the panel's 340
        // units, 340 - 62 - 14 = 264 remain for the words. A longer hint has to fit in that or the
        // panel must grow.
        counter._hint = ui.Label(hintPanel, "HintText", "", 26, UiTheme.Ink, rt => rt.Stretch(62, 0, 14, 0));
        // The wait a timed hint still asks for, running down round its arrow.
        var ring = ui.Shape(ui.Node(hintPanel, "HintWait", rt => rt.Place(new Vec2(0, 0.5f), new Vec2(50, 50), new Vec2(33, 0))),
            UiTheme.Orange, ImageShape.Ring);
        ring.RingWidth = 6;
        // The ring has a switch of its own inside the panel, so a hint without a wait can show its
        // arrow and text alone. Both start off, and the ring is seen only when both are on.
        ring.GameObject.SetActive(false);
        hintPanel.SetActive(false);
        // The timer lives on its own node beside the hint panel, not on the ring or in the panel,
        // so its object is not switched off when they are.
        var timer = ui.Node(main, "HintTimer").AddComponent<HintTimer>();
        timer._ring = ring;

        // The settings panel opens over the hint button below the settings button, so it is built
        // after everything it may cover: drawn above it, and the first to take a press.
        var settings = ui.Panel(main, "SettingsPanel", rt => rt.Place(new Vec2(1, 0), new Vec2(SettingsRowWidth + 30, 18 + 4 * 74 + 4), new Vec2(-22, 204)),
            UiTheme.Panel, 26).GameObject;
        hud._settingsContainer = settings;
        // Open, the panel holds the focus and the swipes; Escape (or its button again) closes it.
        settings.AddComponent<FocusScope>().Back = hud.OnSettingsClicked;
        // The number after the icons is the row index. The four rows use 0 to 3 without a gap, and
        // two rows with the same index would lie on top of each other.
        hud._sfxToggle = BuildToggle(ui, settings, "Sfx", "SOUND", IconKind.SoundOn, IconKind.SoundOff, 0, hud.OnSfxClicked);
        // A desktop has nothing to vibrate: the haptic cues shake the camera, and the switch says so.
        hud._hapticToggle = BuildToggle(ui, settings, "Haptic", "SCREEN SHAKE", IconKind.VibrateOn, IconKind.VibrateOff, 1, hud.OnHapticClicked);
        hud._sfxVolumeSlider = BuildVolumeSlider(ui, settings, "SfxVolume", "EFFECTS", 2, hud.OnSfxVolumeChanged);
        hud._ambienceVolumeSlider = BuildVolumeSlider(ui, settings, "AmbienceVolume", "AMBIENCE", 3, hud.OnAmbienceVolumeChanged);
        // Closed from the start: open, it would take the first frame's swipes and focus.
        settings.SetActive(false);

        var bottom = ui.Node(hudObject, "BottomBar");
        hud._bottomBar = bottom;
        var undo = ui.Button(bottom, "UndoButton", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(170, 84), new Vec2(0, -30)),
            UiTheme.Blue, UiTheme.BlueDark, "UNDO", IconKind.Undo, fontSize: 34);
        undo.OnClick.AddListener(hud.OnUndoClicked);
        KeyCaption.Attach(undo, "Z", "X");
        // Starts hidden; the HUD holds the bar rather than the button, so showing it brings the
        // undo button along with whatever else is placed in it.
        bottom.SetActive(false);
    }

    private static ProgressStageBar BuildProgressBar(UiBuilder ui, SceneObject parent)
    {
        var barImage = ui.Panel(parent, "ProgressStageBar", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(420, 72), new Vec2(0, 22)),
            UiTheme.Panel.WithAlpha(0.94f), 999, 5);
        // The bar only displays progress, so it lets presses through instead of catching them over
        // the board.
        barImage.RaycastTarget = false;
        var barObject = barImage.GameObject;
        var bar = barObject.AddComponent<ProgressStageBar>();

        var current = ui.Shape(ui.Node(barObject, "CurrentLevel", rt => rt.Place(new Vec2(0, 0.5f), new Vec2(60, 60), new Vec2(6, 0))),
            UiTheme.Green, ImageShape.Circle);
        current.ShadowOffset = 4;
        current.ShadowColor = UiTheme.GreenDark;
        bar._currentLevel = ui.Label(current.GameObject, "Number", "1", 30, UiColor.White, outline: UiTheme.TextOutline);

        var next = ui.Node(barObject, "NextLevel", rt => rt.Place(new Vec2(1, 0.5f), new Vec2(60, 60), new Vec2(-6, 0)));
        var nextDisc = ui.Shape(next, UiTheme.PanelSoft, ImageShape.Circle);
        nextDisc.OutlineColor = UiTheme.Track;
        nextDisc.OutlineWidth = 4;
        bar._nextLevelContainer = next;
        bar._nextLevel = ui.Label(next, "Number", "2", 30, UiTheme.InkSoft);

        // The insets of 74 clear the 60-wide discs at both ends with their margins of 6, leaving
        // 420 - 2 * 74 = 272 units for the marks.
        var stages = ui.Node(barObject, "Stages", rt => rt.Stretch(74, 0, 74, 0));
        stages.AddComponent<HorizontalLayout>().Spacing = 8;
        bar._stagesContainer = stages;
        // Eight marks of 26 and seven gaps of 8 take 8 * 26 + 7 * 8 = 264 units, just inside the
        // 272 available. A ninth would need 298, so more stages mean narrower marks or a wider
        // bar. The objects are named Stage1 to Stage8, one above the index.
        for (var i = 0; i < 8; i++)
        {
            var markObject = ui.Node(stages, $"Stage{i + 1}", rt => rt.Place(new Vec2(0.5f, 0.5f), new Vec2(26, 18)));
            ui.Shape(markObject, UiTheme.Track, ImageShape.RoundedRectangle, 999);
            var mark = markObject.AddComponent<ProgressStage>();
            var fill = ui.Node(markObject, "Fill");
            ui.Shape(fill, UiTheme.Green, ImageShape.RoundedRectangle, 999);
            // The negative insets let the marker stand out 4 units on each side, making it 34 by
            // 26 round a mark of 26 by 18. That uses half the gap of 8, so it does not run into
            // the neighbouring mark. Built after the fill, it is drawn over it.
            var currentMark = ui.Node(markObject, "Current", rt => rt.Stretch(-4, -4, -4, -4));
            var marker = ui.Shape(currentMark, UiTheme.Yellow, ImageShape.RoundedRectangle, 999);
            marker.OutlineColor = UiTheme.YellowDark;
            marker.OutlineWidth = 3;
            mark._fill = fill;
            mark._currentMark = currentMark;
        }
        return bar;
    }

    /// <summary>Width of a row of the settings panel: a symbol, what the row sets, and its control.</summary>
    private const float SettingsRowWidth = 324;

    /// <summary>
    /// Used in three places: the switch itself, the offset that carries its symbol to the row's
    /// left edge, and the volume slider, which is 10 wider. Changing it moves all of them, and the
    /// caption between 60 and 190 has to stay clear.
    /// </summary>
    private const float SwitchWidth = 112;

    /// <summary>
    /// Makes the part that toggles and sliders have in common and returns the row for the caller to
    /// fill. Row tops lie at 18 + row * 74, so rows 0 to 3 start at 18, 92, 166 and 240; each is 64
    /// high, which leaves 10 between them.
    /// </summary>
    private static SceneObject SettingsRow(UiBuilder ui, SceneObject panel, string name, string caption, int row)
    {
        var rowObject = ui.Node(panel, name + "Row",
            rt => rt.Place(new Vec2(0.5f, 0), new Vec2(SettingsRowWidth, 64), new Vec2(0, 18 + row * 74), new Vec2(0.5f, 0)));
        ui.Label(rowObject, "RowLabel", caption, 18, UiTheme.Ink, rt => rt.Place(new Vec2(0, 0.5f), new Vec2(130, 40), new Vec2(60, 0)),
            align: TextAlign.Left);
        return rowObject;
    }

    /// <summary>
    /// Builds two complete buttons on the same spot, one for each state, and leaves it to
    /// CustomToggle to show the right one. The listeners added here only call the handler; the
    /// handler's owner decides what the new state is.
    /// </summary>
    private static CustomToggle BuildToggle(UiBuilder ui, SceneObject panel, string name, string caption, IconKind iconOn, IconKind iconOff,
        int row, Action<bool> handler)
    {
        var rowObject = SettingsRow(ui, panel, name, caption, row);
        var toggle = rowObject.AddComponent<CustomToggle>();

        Button Switch(string buttonName, bool on)
        {
            var b = ui.Button(rowObject, buttonName, rt => rt.Place(new Vec2(1, 0.5f), new Vec2(SwitchWidth, 56), new Vec2(-6, 0)),
                on ? UiTheme.Green : UiTheme.Track, on ? UiTheme.GreenDark : UiTheme.InkSoft);
            // The knob rests at the right when on and at the left when off, and the word takes the
            // opposite end, so the two do not meet within the 112 units.
            var knob = ui.Shape(ui.Node(b.GameObject, "Knob",
                rt => rt.Place(new Vec2(on ? 1 : 0, 0.5f), new Vec2(44, 44), new Vec2(on ? -6 : 6, 0))), UiColor.White, ImageShape.Circle);
            knob.ShadowOffset = 2;
            ui.Label(b.GameObject, "Label", on ? "ON" : "OFF", 22, on ? UiColor.White : UiTheme.InkSoft,
                rt => rt.Place(new Vec2(on ? 0 : 1, 0.5f), new Vec2(56, 40), new Vec2(on ? 8 : -8, 0)));
            // The row's symbol goes with the switch that shows, so a muted speaker says the sound is off.
            // At the row's left edge, whatever the row's width.
            ui.Icon(b.GameObject, "Icon", on ? iconOn : iconOff, on ? UiTheme.Ink : UiTheme.InkSoft,
                rt => rt.Place(new Vec2(0, 0.5f), new Vec2(48, 48), new Vec2(-(SettingsRowWidth - SwitchWidth - 6 - 6), 0)));
            // The visible button shows the current state, so its press hands over the opposite one.
            b.OnClick.AddListener(() => handler(!on));
            return b;
        }

        // For the sound row this gives SfxOnButton, whose press calls handler(false) and so asks
        // for silence, and SfxOffButton, whose press calls handler(true). The names tell the state
        // shown, not the state asked for.
        toggle._enableButton = Switch(name + "OnButton", on: true);
        toggle._disableButton = Switch(name + "OffButton", on: false);
        return toggle;
    }

    /// <summary>
    /// A volume row: the speaker, what it sets, and a slider from silent to full. The slider's own
    /// area is taller than its track so a finger or a quick mouse finds it.
    /// </summary>
    private static Slider BuildVolumeSlider(UiBuilder ui, SceneObject panel, string name, string caption, int row, Action<float> handler)
    {
        var rowObject = SettingsRow(ui, panel, name, caption, row);
        ui.Icon(rowObject, "Icon", IconKind.SoundOn, UiTheme.InkSoft, rt => rt.Place(new Vec2(0, 0.5f), new Vec2(40, 40), new Vec2(10, 0)));
        var sliderObject = ui.Node(rowObject, name + "Slider", rt => rt.Place(new Vec2(1, 0.5f), new Vec2(SwitchWidth + 10, 48), new Vec2(-18, 0)));
        // Nothing of this shape is seen, but it takes presses over the full height of 48, while
        // the track drawn below is only 48 - 17 - 17 = 14 high.
        ui.Shape(sliderObject, UiColor.Clear, ImageShape.Rectangle, 0, raycast: true);
        var track = ui.Node(sliderObject, "Track", rt => rt.Stretch(0, 17, 0, 17));
        ui.Shape(track, UiTheme.Track, ImageShape.RoundedRectangle, 999);
        var fill = ui.Node(track, "Fill");
        ui.Shape(fill, UiTheme.Green, ImageShape.RoundedRectangle, 999);
        // A child of the slider's area, not of the track, and pivoted at its centre, so its middle
        // marks the value. At full it sits centred on the right edge, matching the value set
        // below.
        var handle = ui.Node(sliderObject, "Handle", rt => rt.Place(new Vec2(1, 0.5f), new Vec2(30, 30), default, new Vec2(0.5f, 0.5f)));
        var knob = ui.Shape(handle, UiColor.White, ImageShape.Circle);
        knob.OutlineColor = UiTheme.GreenDark;
        knob.OutlineWidth = 3;
        knob.ShadowOffset = 2;

        var slider = sliderObject.AddComponent<Slider>();
        slider.Interactable = true;
        // A scale of 1 keeps the slider its own size while held; shrinking like a button would
        // shift the track under the pointer in the middle of a drag.
        slider.PressedScale = 1f;
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handle.GetComponent<RectTransform>();
        // Set before the listener is added, so building the row cannot call the handler and
        // overwrite a volume the player chose. The event passes no value, which is why the
        // listener reads it from the slider.
        slider.Value = 1f;
        slider.ValueChanged.AddListener(() => handler(slider.Value));
        return slider;
    }

    // ---- tutorial ----

    private static void BuildTutorial(UiBuilder ui, SceneObject canvas)
    {
        var container = ui.Node(canvas, "TutorialContainer");
        var tutorialObject = ui.Node(container, "Tutorial");
        var animator = tutorialObject.AddComponent<Animator>();
        var tutorial = tutorialObject.AddComponent<TutorialController>();
        // The controller and the hint below share this one animator on the same object. The
        // controller also gets the container, the parent of all tutorial parts, as the thing to
        // switch.
        tutorial._tutorialHandler = animator;
        tutorial._tutorialContainer = container;

        var hint = tutorialObject.AddComponent<TutorialHint>();
        hint._animator = animator;
        // A little below the middle of the screen, at 62 percent of its height. The arrow and hand
        // are children of this area, and the hand is built second so that it passes over the
        // arrow.
        var area = ui.Node(tutorialObject, "HintArea", rt => rt.Place(new Vec2(0.5f, 0.62f), new Vec2(360, 360)));
        hint._area = area.GetComponent<RectTransform>();
        var arrow = ui.Icon(area, "Arrow", IconKind.Arrow, UiColor.White.WithAlpha(0.85f),
            rt => rt.Place(new Vec2(0.5f, 0.5f), new Vec2(TutorialHint.ArrowLength, TutorialHint.ArrowThickness)));
        hint._arrow = arrow.GameObject.GetComponent<RectTransform>();
        var handObject = ui.Node(area, "Hand", rt => rt.Place(new Vec2(0.5f, 0.5f), new Vec2(TutorialHint.HandSize, TutorialHint.HandSize)));
        // The group sits on the hand's node and the icon is its child, so fading the group fades
        // the hand without touching the arrow or the caption.
        hint._handGroup = handObject.AddComponent<CanvasGroup>();
        hint._hand = handObject.GetComponent<RectTransform>();
        ui.Icon(handObject, "HandIcon", IconKind.Hand, UiColor.White);
        var captionPanel = ui.Panel(tutorialObject, "Caption", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(440, 70), new Vec2(0, -140)),
            UiTheme.Ink.WithAlpha(0.78f), 999, 0);
        captionPanel.RaycastTarget = false;
        hint._caption = ui.Label(captionPanel.GameObject, "Text", "", 30, UiColor.White);
    }

    // ---- piece cards ----

    // Over everything else: a card pauses the board under it until it is closed.
    private static void BuildPieceCards(UiBuilder ui, SceneObject canvas)
    {
        // The controller sits on the host, which stays switched on, and only the card below it is
        // hidden. Were the controller on the card, hiding the card would switch off the controller
        // too.
        var host = ui.Node(canvas, "PieceCards");
        var cards = host.AddComponent<PieceCardController>();
        var card = ui.Node(host, "PieceCard");
        // Covers the screen and takes presses, so a click beside the panel does not reach the HUD
        // or a window underneath.
        ui.Shape(card, UiTheme.Dim.WithAlpha(0.8f), ImageShape.Rectangle, 0, raycast: true);
        var panel = ui.Panel(card, "Panel", rt => rt.Place(new Vec2(0.5f, 0.5f), new Vec2(460, 540), new Vec2(0, 10)), UiTheme.Panel, 40, 10).GameObject;
        var ribbon = ui.Shape(ui.Node(panel, "Ribbon", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(400, 84), new Vec2(0, -36), new Vec2(0.5f, 0))),
            UiTheme.Blue, ImageShape.RoundedRectangle, 999);
        ribbon.ShadowOffset = 7;
        ribbon.ShadowColor = UiTheme.BlueDark;
        ui.Label(ribbon.GameObject, "Caption", "NEW PIECE", 22, UiColor.White.WithAlpha(0.85f), rt => rt.Place(new Vec2(0.5f, 0), new Vec2(380, 28), new Vec2(0, 6), new Vec2(0.5f, 0)));
        cards._title = ui.Label(ribbon.GameObject, "Title", "", 34, UiColor.White, rt => rt.Stretch(10, 30, 10, 4), outline: UiTheme.TextOutline);
        // The green field is 20 larger than BoardArea each way, which leaves a rim of 10 round the
        // centred node that holds the pieces. That node has exactly the size PieceCardController
        // counts with, so a change of the constant resizes both.
        var pitch = ui.Panel(panel, "Board", rt => rt.Place(new Vec2(0.5f, 0), PieceCardController.BoardArea + new Vec2(20, 20), new Vec2(0, 70), new Vec2(0.5f, 0)),
            UiTheme.Green, 20, 0);
        pitch.RaycastTarget = false;
        var board = ui.Node(pitch.GameObject, "Pieces", rt => rt.Place(new Vec2(0.5f, 0.5f), PieceCardController.BoardArea));
        cards._board = board.GetComponent<RectTransform>();
        cards._line = ui.Label(panel, "Line", "", 28, UiTheme.Ink, rt => rt.Place(new Vec2(0.5f, 0), new Vec2(420, 80), new Vec2(0, 330), new Vec2(0.5f, 0)));
        var button = ui.Button(panel, PieceCardController.ButtonName, rt => rt.Place(new Vec2(0.5f, 1), new Vec2(300, 88), new Vec2(0, -36)),
            UiTheme.Green, UiTheme.GreenDark, "GOT IT", IconKind.Play, fontSize: 36);
        button.OnClick.AddListener(cards.OnButtonClicked);
        // Depends on the button's caption being a child named "Label". If no such child is found
        // the field stays null instead of the build failing.
        cards._buttonLabel = button.GameObject.FindChild("Label")?.GetComponent<Text>();
        // Enter (or Space, or the pad's A) presses the card's button and Escape closes the cards; like
        // every panel that holds the focus, the card takes the swipes meant for the board under it.
        var scope = card.AddComponent<FocusScope>();
        scope.Default = button;
        scope.Back = cards.OnBack;
        cards._card = card;
        // Hidden last, after the title, board, line, button and focus scope are in place; the open
        // card would otherwise hold the focus from the first frame.
        card.SetActive(false);
    }

    // ---- loss banner ----

    // Under the windows (the fail window, when it shows, covers it), on the half of the screen away
    // from the loss it explains.
    private static void BuildLossBanner(UiBuilder ui, SceneObject canvas)
    {
        // Component, group and panel all belong to this node, and it is the node itself that is
        // switched off at the end. The banner can be seen only after the node has been made
        // active, unlike the piece cards, whose host stays on.
        var node = ui.Node(canvas, "LossBanner");
        var banner = node.AddComponent<LossBanner>();
        banner._group = node.AddComponent<CanvasGroup>();
        var panel = ui.Panel(node, "Panel", rt => rt.Place(new Vec2(0.5f, LossBanner.HighAnchor), new Vec2(460, 90)), UiTheme.Red, 999, 7);
        panel.ShadowColor = UiTheme.RedDark;
        panel.RaycastTarget = false;
        // The panel is handed over apart from the node, so the banner can move it to the other
        // half of the screen while the node and its fade group stay put. HighAnchor is only where
        // it starts.
        banner._panel = panel.GameObject.GetComponent<RectTransform>();
        banner._text = ui.Label(panel.GameObject, "Text", "", 36, UiColor.White, outline: UiTheme.TextOutline);
        node.SetActive(false);
    }

    // ---- windows ----

    private static (SceneObject Window, SceneObject Panel) Window(UiBuilder ui, SceneObject canvas, string name, string title,
        UiColor ribbon, UiColor ribbonEdge, float panelHeight, float dim = 1f)
    {
        // Returns the window, for the caller's controller, and the panel, for its contents.
        // Contents are placed partly from the panel's top edge and partly from its bottom edge, so
        // a new panelHeight widens or closes the gap between the two groups rather than scaling
        // them.
        var window = ui.Node(canvas, name);
        window.AddComponent<CanvasGroup>();
        // A window holds the keyboard focus while it is up; Escape over it opens the pause menu.
        window.AddComponent<FocusScope>();
        // The veil takes presses whatever its opacity, so even the light one of the fail window,
        // at 0.45, keeps clicks from the HUD and board behind it.
        ui.Shape(window, UiTheme.Dim.WithAlpha(dim), ImageShape.Rectangle, 0, raycast: true);
        var panel = ui.Panel(window, "Panel", rt => rt.Place(new Vec2(0.5f, 0.5f), new Vec2(450, panelHeight), new Vec2(0, 20)),
            UiTheme.Panel, 40, 10).GameObject;
        // Pinned by its top edge 38 above the panel, the ribbon of 88 reaches 50 units down into
        // it. Contents placed from the top therefore have to start below 50; the fail window's
        // first label starts at 72.
        var banner = ui.Shape(ui.Node(panel, "Ribbon", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(380, 88), new Vec2(0, -38), new Vec2(0.5f, 0))),
            ribbon, ImageShape.RoundedRectangle, 999);
        banner.ShadowOffset = 7;
        banner.ShadowColor = ribbonEdge;
        ui.Label(banner.GameObject, "Title", title, 40, UiColor.White, outline: UiTheme.TextOutline);
        // Each window comes back hidden, so its focus scope holds nothing and its veil blocks
        // nothing until the window is shown.
        window.SetActive(false);
        return (window, panel);
    }

    private static void BuildStartWindow(UiBuilder ui, SceneObject canvas)
    {
        var (window, panel) = Window(ui, canvas, "StartWindow", "KICKSLIDE", UiTheme.Green, UiTheme.GreenDark, 640);
        var start = window.AddComponent<StartWindow>();
        // Reading down, the ball takes 84 to 234 and the tagline 250 to 300. The buttons and the
        // daily line below are measured up from the bottom edge, so they share what is left of the
        // 640.
        ui.Icon(panel, "Ball", IconKind.Ball, UiColor.White, rt => rt.Place(new Vec2(0.5f, 0), new Vec2(150, 150), new Vec2(0, 84), new Vec2(0.5f, 0)));
        ui.Label(panel, "Tagline", "Slide, kick, score!", 30, UiTheme.InkSoft, rt => rt.Place(new Vec2(0.5f, 0), new Vec2(400, 50), new Vec2(0, 250), new Vec2(0.5f, 0)));
        var button = ui.Button(panel, "StartButton", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(300, 92), new Vec2(0, -234)),
            UiTheme.Green, UiTheme.GreenDark, "PLAY", IconKind.Play, fontSize: 40);
        button.OnClick.AddListener(start.OnStartGameClicked);
        var map = ui.Button(panel, "LeagueMapButton", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(300, 68), new Vec2(0, -146)),
            UiTheme.Blue, UiTheme.BlueDark, "LEAGUE MAP", IconKind.Trophy, fontSize: 30);
        map.OnClick.AddListener(start.OnLeagueMapClicked);
        KeyCaption.Attach(button, "Enter", "A");
        var daily = ui.Button(panel, "DailyButton", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(300, 60), new Vec2(0, -68)),
            UiTheme.Orange, UiTheme.OrangeDark, "STAGE OF THE DAY", IconKind.Star, fontSize: 26);
        daily.OnClick.AddListener(start.OnDailyClicked);
        start._dailyInfo = ui.Label(panel, "DailyInfo", "", 22, UiTheme.InkSoft, rt => rt.Place(new Vec2(0.5f, 1), new Vec2(400, 30), new Vec2(0, -22)));
    }

    private static void BuildVictoryWindow(UiBuilder ui, SceneObject canvas)
    {
        var (window, panel) = Window(ui, canvas, "VictoryWindow", "LEVEL COMPLETE!", UiTheme.Green, UiTheme.GreenDark, 640);
        var victory = window.AddComponent<VictoryWindow>();

        // Made after Window has built the panel, so the confetti is drawn in front of it. As a
        // child of the window it is hidden whenever the window is.
        var effects = ui.Node(window, "WinEffect");
        var burst = effects.AddComponent<ParticleEffect>();
        burst.Kind = "confetti";
        burst.Duration = 2.6f;
        // Two side bursts mirrored about the middle, at 15 and 85 percent of the width. They last
        // 2.2 and end before the main burst of 2.6.
        foreach (var (side, anchor) in new[] { ("Left", new Vec2(0.15f, 0.35f)), ("Right", new Vec2(0.85f, 0.35f)) })
        {
            var child = ui.Node(effects, "Confetti" + side, rt => rt.Place(anchor, new Vec2(300, 500)));
            var e = child.AddComponent<ParticleEffect>();
            e.Kind = "confetti";
            e.Duration = 2.2f;
        }
        // Only the main burst is handed to the window; the two side bursts are reached through it
        // as its children.
        victory._winEffect = burst;

        var glow = ui.Shape(ui.Node(panel, "Glow", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(190, 190), new Vec2(0, 70), new Vec2(0.5f, 0))),
            UiTheme.Yellow.WithAlpha(0.25f), ImageShape.Circle);
        ui.Icon(glow.GameObject, "Trophy", IconKind.Trophy, UiTheme.Yellow, rt => rt.Stretch(30, 26, 30, 34));
        MedalRow.Build(ui, panel, victory);
        victory._level = ui.Label(panel, "Level", "lvl 1", 60, UiTheme.Ink,
            rt => rt.Place(new Vec2(0.5f, 0), new Vec2(400, 80), new Vec2(0, 276), new Vec2(0.5f, 0)));
        victory._coins = ui.Label(panel, "Coins", HudCounterLabel.CoinText(0), 34, UiTheme.Ink,
            rt => rt.Place(new Vec2(0.5f, 0), new Vec2(400, 50), new Vec2(0, 232), new Vec2(0.5f, 0)));

        var button = ui.Button(panel, "ContinueButton", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(320, 96), new Vec2(0, -40)),
            UiTheme.Green, UiTheme.GreenDark, "CONTINUE", IconKind.Play, fontSize: 38);
        button.OnClick.AddListener(victory.OnContinueClicked);
        KeyCaption.Attach(button, "Enter", "A");
    }

    private static void BuildFailWindow(UiBuilder ui, SceneObject canvas)
    {
        // A light veil: the board that was lost stays readable round the panel.
        var (window, panel) = Window(ui, canvas, "FailWindow", "STAGE LOST", UiTheme.Red, UiTheme.RedDark, 600, dim: 0.45f);
        var fail = window.AddComponent<FailWindow>();

        fail._progressPercent = ui.Label(panel, "Percent", "0%", 72, UiTheme.Ink,
            rt => rt.Place(new Vec2(0.5f, 0), new Vec2(300, 86), new Vec2(0, 72), new Vec2(0.5f, 0)));
        ui.Label(panel, "PercentCaption", "of the level done", 26, UiTheme.InkSoft, rt => rt.Place(new Vec2(0.5f, 0), new Vec2(360, 40), new Vec2(0, 156), new Vec2(0.5f, 0)), bold: false);

        var countdownObject = ui.Node(panel, "CountdownTimer", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(150, 150), new Vec2(0, 212), new Vec2(0.5f, 0)));
        var track = ui.Shape(countdownObject, UiTheme.Track, ImageShape.Ring);
        track.RingWidth = 16;
        // Lies over the grey ring with the same width of 16, so the track shows through exactly
        // where the fill has run out.
        var fill = ui.Shape(ui.Node(countdownObject, "Fill"), UiTheme.Orange, ImageShape.Ring);
        fill.RingWidth = 16;
        // The volume rows' slider component serves as a plain display here: it has no handle and
        // no listener, and it drives FillImage instead of FillRect because a ring empties round
        // its circle rather than getting narrower. It starts full at 1.
        var slider = countdownObject.AddComponent<Slider>();
        slider.FillImage = fill;
        slider.Value = 1f;
        var timer = countdownObject.AddComponent<CountdownTimer>();
        timer._currentValue = ui.Label(countdownObject, "Seconds", "5", 60, UiTheme.Ink);
        fail._countdownTimer = timer;

        // Takes nearly the same place as the restart button, 118 and 120 above the panel's bottom
        // edge, so only one of them may show at a time. The bottom inset of 4 gives the revive
        // button a height of 96, the same as the restart button.
        var undoButtons = ui.Node(panel, "UndoButtons", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(330, 100), new Vec2(0, -118)));
        var revive = ui.Button(undoButtons, "ReviveButton", rt => rt.Stretch(0, 0, 0, 4),
            UiTheme.Green, UiTheme.GreenDark, "REVIVE", IconKind.Film, fontSize: 38);
        // Reviving runs the window's undo handler, whereas both restart buttons below share
        // OnRestartClicked.
        revive.OnClick.AddListener(fail.OnUndoClicked);
        fail._undoButtons = undoButtons;

        var restart = ui.Button(panel, "RestartButton", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(330, 96), new Vec2(0, -120)),
            UiTheme.Orange, UiTheme.OrangeDark, "TRY AGAIN", IconKind.Restart, fontSize: 36);
        restart.OnClick.AddListener(fail.OnRestartClicked);
        KeyCaption.Attach(restart, "R");
        // The window keeps the object rather than the button, since it switches the whole thing:
        // the picture added below is a child and comes and goes with it.
        fail._restartButton = restart.GameObject;
        // The restart button shows exactly when the countdown does not; its picture fills the countdown's place.
        ui.Icon(restart.GameObject, "Illustration", IconKind.Ball, UiColor.White,
            rt => rt.Place(new Vec2(0.5f, 0), new Vec2(140, 140), new Vec2(0, -44), new Vec2(0.5f, 1)));

        var freeRestart = ui.Button(panel, "FreeRestartButton", rt => rt.Place(new Vec2(0.5f, 1), new Vec2(300, 56), new Vec2(0, -34)),
            UiTheme.PanelSoft, UiTheme.Track, "Restart level", fontSize: 26, ink: UiTheme.InkSoft);
        freeRestart.OnClick.AddListener(fail.OnRestartClicked);
        KeyCaption.Attach(freeRestart, "R");
        fail._freeRestartButton = freeRestart.GameObject;
    }

    private static void BuildPauseMenu(UiBuilder ui, SceneObject canvas)
    {
        var (window, panel) = Window(ui, canvas, "PauseMenu", "PAUSED", UiTheme.Blue, UiTheme.BlueDark, 560, dim: 0.7f);
        var menu = window.AddComponent<PauseMenu>();
        // Window adds the focus scope without a Back action, so the lookup finds it. Setting
        // Toggle makes Escape close the menu, while in the other windows Escape opens it.
        window.GetComponent<FocusScope>()!.Back = menu.Toggle;

        // Gives all entries the same size and the same place at PauseMenu.Top; nothing here
        // spreads them down the panel. PauseMenu receives each button through a field, and an
        // entry it is not given would stay at the top over another one. Leaving ink null lets
        // UiBuilder choose the label's colour.
        Button Entry(string name, string label, UiColor face, UiColor edge, Action onClick, UiColor? ink = null)
        {
            var b = ui.Button(panel, name, rt => rt.Place(new Vec2(0.5f, 0), new Vec2(340, PauseMenu.EntryHeight), new Vec2(0, PauseMenu.Top), new Vec2(0.5f, 0)),
                face, edge, label, fontSize: 30, ink: ink);
            b.OnClick.AddListener(onClick);
            return b;
        }

        menu._resume = Entry("ResumeButton", "RESUME", UiTheme.Green, UiTheme.GreenDark, menu.OnResumeClicked);
        KeyCaption.Attach(menu._resume, "Esc", "B");
        menu._restart = Entry("MenuRestartButton", "RESTART STAGE", UiTheme.Orange, UiTheme.OrangeDark, menu.OnRestartClicked);
        menu._leagueMap = Entry("LeagueMapButton", "LEAGUE MAP", UiTheme.Blue, UiTheme.BlueDark, menu.OnLeagueMapClicked);
        menu._pieceCards = Entry("PieceCardsButton", "PIECE CARDS", UiTheme.Blue, UiTheme.BlueDark, menu.OnPieceCardsClicked);
        menu._settings = Entry("MenuSettingsButton", "SETTINGS", UiTheme.PanelSoft, UiTheme.Track, menu.OnSettingsClicked, UiTheme.Ink);
        menu._daily = Entry("MenuDailyButton", "STAGE OF THE DAY", UiTheme.Orange, UiTheme.OrangeDark, menu.OnDailyClicked);
        menu._editor = Entry("MenuEditorButton", "STAGE EDITOR", UiTheme.PanelSoft, UiTheme.Track, menu.OnEditorClicked, UiTheme.Ink);
        menu._quit = Entry("QuitButton", "QUIT", UiTheme.PanelSoft, UiTheme.Track, menu.OnQuitClicked, UiTheme.Ink);
    }
}
