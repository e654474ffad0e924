using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Says in a word why the stage was just lost — the keeper's catch, the referee's red card — in
/// the moment between the loss and the fail window, so the window never arrives unexplained. It
/// pops in over the board, stays a little longer than the fail window waits to show, and is gone
/// when the board is built or put back again.
/// </summary>
public sealed class LossBanner : Component
{
    public const string CaughtText = "Saved by the keeper!";
    public const string SentOffText = "Red card!";

    /// <summary>How long a banner stays: past the fail window's own wait, so it is read before the window covers the board.</summary>
    public const float Seconds = FailWindow.DEFEAT_PLAY_SECONDS + 0.7f;

    private const float PopSeconds = 0.16f;

    internal Text? _text;
    internal CanvasGroup? _group;
    internal RectTransform? _panel;
    private float _age = -1f;

    protected internal override bool WantsUpdate => true;

    /// <summary>The banner's words while it shows, or null.</summary>
    public string? Shown => _age >= 0f && GameObject.ActiveSelf ? _text?.Value : null;

    /// <summary>Where the banner stands, as a share of the canvas's height: high when the loss was low on the screen, low when it was high.</summary>
    public const float HighAnchor = 0.3f, LowAnchor = 0.66f;

    public void OnTargetCaught(Vec3? where = null) => Show(CaughtText, where);

    public void OnVictimKilled(Vec3? where = null) => Show(SentOffText, where);

    /// <summary>Shows <paramref name="text"/>, on the half of the screen away from <paramref name="where"/> (world), so the catch or the red card it explains stays in view.</summary>
    public void Show(string text, Vec3? where = null)
    {
        if (_text is not null) _text.Value = text;
        if (_panel is not null)
        {
            var y = HighAnchor;
            if (where is { } w && CanvasCamera() is { } camera && camera.WorldToScreen(w, out var screen) && World.ScreenSize.Y > 0
                && screen.Y < World.ScreenSize.Y * 0.5f)
                y = LowAnchor;
            _panel.AnchorMin = _panel.AnchorMax = _panel.Pivot = new Vec2(0.5f, y);
        }
        _age = 0f;
        GameObject.SetActive(true);
        Pose(0f);
    }

    private Camera? CanvasCamera()
    {
        for (var o = GameObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } canvas) return canvas.WorldCamera is { IsDestroyed: false } c ? c : null;
        return null;
    }

    public void Hide()
    {
        _age = -1f;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        if (_age < 0f) return;
        _age += Time.DeltaTime;
        if (_age >= Seconds)
        {
            Hide();
            return;
        }
        Pose(_age);
    }

    // Readable from its first frame (a banner that fades in is half gone before it is read): it
    // shows whole at once, grows from a little large to its size, and fades only at the very end.
    private void Pose(float age)
    {
        var pop = Math.Clamp(age / PopSeconds, 0f, 1f);
        if (_panel is not null) _panel.Scale = 1.25f - 0.25f * (1f - (1f - pop) * (1f - pop));
        if (_group is not null) _group.Alpha = Math.Clamp((Seconds - age) / 0.2f, 0f, 1f);
    }
}
