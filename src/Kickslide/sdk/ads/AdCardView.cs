/*
 * Builds the ad card's scene objects once, in the constructor, and afterwards only copies the
 * state of its AdCard onto them. It keeps no clock of its own: SimulatedMediationSdk advances the
 * card each frame and then calls Refresh, which updates the ring, the texts and the close button.
 * Presses go the other way, through the close delegate to the card, which decides whether it may
 * close. Once it has closed, the network calls Destroy and drops the view.
 */
using Engine;
using Engine.UI;

namespace Platform.Ads;

/// <summary>
/// The ad card as interface elements: a canvas above every other one whose backdrop covers the
/// window, so every press lands on the card; a sponsor panel with its title, a badge inside a
/// progress ring, a status line, and the close button on the object named "AdCloseButton" (scripts
/// click it by that name). The interface renderer draws it like any canvas.
/// </summary>
public sealed class AdCardView
{
    public const string CARD_OBJECT = "AdCard";
    /// <summary>
    /// AdCloseButton.OBJECT_NAME holds the same text separately, so a rename has to change both.
    /// </summary>
    public const string CLOSE_BUTTON = "AdCloseButton";

    /// <summary>Above every canvas of the game.</summary>
    public const int SORT_ORDER = 100_000;

    private static readonly UiColor Backdrop = new(8, 24, 14, 235);
    private static readonly UiColor PanelColour = new(246, 244, 236);
    private static readonly UiColor Ink = new(28, 36, 30);
    private static readonly UiColor InkSoft = new(110, 118, 112);
    private static readonly UiColor Track = new(214, 219, 210);
    private static readonly UiColor Progress = new(46, 160, 67);
    private static readonly UiColor CloseReady = new(28, 36, 30);
    private static readonly UiColor CloseWaiting = new(160, 164, 158);

    /// <summary>
    /// The badge colour is picked by hash modulo the length of this array, so adding, removing or
    /// reordering entries changes which sponsor gets which colour.
    /// </summary>
    private static readonly UiColor[] BadgeColours =
    {
        new(214, 69, 65), new(52, 120, 198), new(236, 160, 40), new(120, 84, 172), new(32, 150, 140),
    };

    /// <summary>
    /// The card and the elements Refresh changes are kept as fields; the rest is set once while
    /// building.
    /// </summary>
    private readonly AdCard _card;
    private readonly Image _ring;
    private readonly Text _status;
    private readonly Image _closeFace;
    private readonly Text _closeMark;
    private readonly Text _subtitle;

    /// <summary>
    /// The close delegate is invoked without looking at CanClose first, so it must cope with being
    /// called too early.
    /// </summary>
    public AdCardView(World world, Scene scene, AdCard card, Action close)
    {
        _card = card;
        Root = new SceneObject(world, CARD_OBJECT, scene);
        Root.AddComponent<RectTransform>().Stretch();
        Root.AddComponent<Canvas>().SortOrder = SORT_ORDER;

        var backdrop = Shape(Node(Root, "AdBackdrop", rt => rt.Stretch()), Backdrop, ImageShape.Rectangle);
        backdrop.RaycastTarget = true;

        var panel = Node(Root, "AdPanel", rt => rt.Stretch(28, 90, 28, 90));
        var panelImage = Shape(panel, PanelColour, ImageShape.RoundedRectangle);
        panelImage.CornerRadius = 28;
        panelImage.ShadowOffset = 8;
        panelImage.RaycastTarget = true;

        Label(panel, "AdSponsored", "Sponsored", 22, InkSoft, rt => rt.Place(new Vec2(0, 0), new Vec2(300, 40), new Vec2(28, 22)), TextAlign.Left);
        Label(panel, "AdTitle", card.Title, 34, Ink, rt => rt.Place(new Vec2(0.5f, 0), new Vec2(440, 60), new Vec2(0, 110)), bold: true);
        _subtitle = Label(panel, "AdSubtitle", card.Subtitle, 26, InkSoft, rt => rt.Place(new Vec2(0.5f, 0), new Vec2(440, 44), new Vec2(0, 170)));

        // Track and ring share one placement so that they coincide. The badge has the same centre
        // and is 200 across against 270, which leaves 35 on each side for the ring's width of 16.
        var ringPlace = (Action<RectTransform>)(rt => rt.Place(new Vec2(0.5f, 0.52f), new Vec2(270, 270)));
        var track = Shape(Node(panel, "AdRingTrack", ringPlace), Track, ImageShape.Ring);
        track.RingWidth = 16;
        _ring = Shape(Node(panel, "AdRing", ringPlace), Progress, ImageShape.Ring);
        _ring.RingWidth = 16;
        // The hash can be negative after overflow; the cast to uint keeps the remainder within 0
        // to 4. A sponsor "A" hashes to 17 * 31 + 65 = 592, and 592 % 5 = 2 picks the third
        // colour.
        var colour = BadgeColours[(int)((uint)StableHash(card.Sponsor) % BadgeColours.Length)];
        var badge = Node(panel, "AdBadge", rt => rt.Place(new Vec2(0.5f, 0.52f), new Vec2(200, 200)));
        Shape(badge, colour, ImageShape.Circle);
        Label(badge, "AdInitials", Initials(card.Sponsor), 72, UiColor.White, rt => rt.Stretch(), bold: true);

        _status = Label(panel, "AdStatus", "", 24, Ink, rt => rt.Place(new Vec2(0.5f, 1), new Vec2(460, 50), new Vec2(0, -56)));

        var closeObject = Node(panel, CLOSE_BUTTON, rt => rt.Place(new Vec2(1, 0), new Vec2(76, 76), new Vec2(-18, 18)));
        _closeFace = Shape(closeObject, CloseWaiting, ImageShape.Circle);
        _closeFace.RaycastTarget = true;
        CloseButton = closeObject.AddComponent<Button>();
        CloseButton.TargetGraphic = _closeFace;
        CloseButton.OnClick.AddListener(close);
        KeyCaption.Attach(CloseButton, "Esc", "B");
        // The card holds the focus over every window, its close button focused; Escape or B closes it when it may.
        var scope = Root.AddComponent<FocusScope>();
        // This path does not pass through the button's Interactable flag; an early press is turned
        // down by AdCard.Close, which returns false.
        scope.Back = () => close();
        scope.Default = CloseButton;
        _closeMark = Label(closeObject, "AdCloseMark", "", 32, UiColor.White, rt => rt.Stretch(), bold: true);

        // Status and close mark were created empty, so this fills them before the first frame. It
        // comes last because it writes to every element assigned above.
        Refresh();
    }

    public SceneObject Root { get; }
    public Button CloseButton { get; }

    /// <summary>Shows the card's clock: the ring fills, the status and the close button follow what the card allows.</summary>
    public void Refresh()
    {
        _ring.FillAmount = (float)_card.Progress;
        _status.Value = _card.CloseLabel;
        _subtitle.Value = _card.Subtitle;
        CloseButton.Interactable = _card.CanClose;
        _closeFace.Color = _card.CanClose ? CloseReady : CloseWaiting;
        // Rounding up keeps a waiting interstitial from showing 0: with 4.2 seconds left it reads
        // 5, and with 0.1 it reads 1. A rewarded card may close from the start, so it shows the X
        // at once.
        _closeMark.Value = _card.CanClose ? "X" : $"{Math.Ceiling(_card.SecondsLeft):0}";
    }

    /// <summary>
    /// Runs from the card's Closed event, which may be raised inside the close button's own click.
    /// </summary>
    public void Destroy() => Root.Destroy();

    private static SceneObject Node(SceneObject parent, string name, Action<RectTransform> place)
    {
        var o = new SceneObject(parent.World, name, parent.Scene);
        o.SetParent(parent, worldPositionStays: false);
        place(o.AddComponent<RectTransform>());
        return o;
    }

    /// <summary>
    /// Shapes ignore presses unless the caller turns RaycastTarget back on, as the backdrop, the
    /// panel and the close face do.
    /// </summary>
    private static Image Shape(SceneObject o, UiColor colour, ImageShape shape)
    {
        var image = o.AddComponent<Image>();
        image.Color = colour;
        image.Shape = shape;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(SceneObject parent, string name, string value, float size, UiColor colour, Action<RectTransform> place,
        TextAlign align = TextAlign.Center, bool bold = false)
    {
        var text = Node(parent, name, place).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Align = align;
        text.Bold = bold;
        return text;
    }

    /// <summary>
    /// Takes the first letters of the first two words that start with a letter: "Turf &amp; Twine
    /// Boots" skips the "&amp;" and gives "TT". Dropping empty entries guarantees that w[0] exists.
    /// </summary>
    private static string Initials(string sponsor) =>
        new(sponsor.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(w => char.IsLetter(w[0]))
            .Take(2).Select(w => char.ToUpperInvariant(w[0])).ToArray());

    /// <summary>
    /// string.GetHashCode differs between processes in .NET; this hash gives a sponsor the same
    /// colour in every run. Long names overflow and wrap, which is intended here.
    /// </summary>
    private static int StableHash(string s)
    {
        var h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h;
    }
}
