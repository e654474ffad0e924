namespace Engine.UI;

/// <summary>
/// A small badge on a button naming the key that presses it ("Z"), and the gamepad's button too
/// ("Z / X") while a pad is plugged in; the focus manager follows the pad as it comes and goes.
/// </summary>
public sealed class KeyCaption : Component
{
    public const string OBJECT = "KeyCaption";

    internal Text? _label;
    internal SceneObject? _badge;

    public string Keys { get; set; } = "";

    /// <summary>The pad's button for the same press, or null when the pad has none.</summary>
    public string? Pad { get; set; }

    /// <summary>Shown only while the button has the focus ring: the Enter that presses whatever is focused.</summary>
    public bool WhenFocused { get; set; }

    internal bool _focused;

    /// <summary>What the badge says, or "" while it is hidden.</summary>
    public string Shown => _badge is { ActiveSelf: true } ? _label?.Value ?? "" : "";

    protected internal override bool WantsUpdate => false;

    /// <summary>Puts a caption on <paramref name="button"/>: a dark pill over its lower right corner.</summary>
    public static KeyCaption Attach(Button button, string keys, string? pad = null)
    {
        var o = button.GameObject;
        var caption = o.GetComponent<KeyCaption>() ?? o.AddComponent<KeyCaption>();
        caption.Keys = keys;
        caption.Pad = pad;
        if (caption._badge is null)
        {
            var badge = new SceneObject(o.World, OBJECT, o.Scene);
            badge.SetParent(o, worldPositionStays: false);
            badge.AddComponent<RectTransform>().Place(new Vec2(1, 1), new Vec2(40, 26), new Vec2(8, 8), new Vec2(1, 1));
            var pill = badge.AddComponent<Image>();
            pill.Color = new UiColor(28, 36, 30, 230);
            pill.Shape = ImageShape.RoundedRectangle;
            pill.CornerRadius = 999;
            pill.RaycastTarget = false;
            var textObject = new SceneObject(o.World, "Text", o.Scene);
            textObject.SetParent(badge, worldPositionStays: false);
            textObject.AddComponent<RectTransform>().Stretch(6, 0, 6, 0);
            var text = textObject.AddComponent<Text>();
            text.FontSize = 17;
            text.Bold = true;
            text.Color = UiColor.White;
            caption._badge = badge;
            caption._label = text;
        }
        caption.Refresh(o.World.Input.Gamepad.IsConnected);
        return caption;
    }

    protected internal override void OnEnable()
    {
        UiFocus.Of(World).Track(this);
        Refresh(World.Input.Gamepad.IsConnected);
    }

    protected internal override void OnDisable() => UiFocus.Find(World)?.Untrack(this);

    /// <summary>Shows the keys, with the pad's when one is plugged in; the pill fits the text.</summary>
    internal void Refresh(bool padConnected)
    {
        if (_label is null || _badge is null) return;
        var value = padConnected && !string.IsNullOrEmpty(Pad) ? $"{Keys} / {Pad}" : Keys;
        _label.Value = value;
        _badge.SetActive(value.Length > 0 && (!WhenFocused || _focused));
        if (_badge.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = new Vec2(Math.Max(26, 12 + value.Length * 10), 26);
    }
}
