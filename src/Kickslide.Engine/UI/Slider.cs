namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill: the fill rectangle's right anchor
/// follows the normalised value and a fill image's share follows it too (bars and rings alike).
/// When interactable, pressing or dragging along it sets the value, and a handle, when there is
/// one, sits at the value along the track.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;

    public Slider() => Interactable = false;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    public RectTransform? FillRect { get; set; }
    public Image? FillImage { get; set; }

    /// <summary>The knob: its anchors' x follows the normalised value, so it rides along the track.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>The share of the range one <see cref="Nudge"/> moves (a key press on a focused slider).</summary>
    public float StepSize { get; set; } = 0.1f;

    public UiEvent ValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (v == _value) { Refresh(); return; }
            _value = v;
            Refresh();
            ValueChanged.Invoke();
        }
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    /// <summary>
    /// Moves the value by whole steps (negative: down), landing on the grid of steps so repeated
    /// presses from any dragged value reach both ends exactly. Does nothing while not interactable.
    /// </summary>
    public void Nudge(int steps)
    {
        if (!IsInteractable || steps == 0 || StepSize <= 0f) return;
        var grid = NormalizedValue / StepSize;
        // A value a hair off the grid (rounding of a stored percent) counts as on it.
        var from = steps > 0 ? MathF.Floor(grid + 1e-3f) : MathF.Ceiling(grid - 1e-3f);
        NormalizedValue = (from + steps) * StepSize;
    }

    private void Refresh()
    {
        var n = NormalizedValue;
        if (FillRect is not null) FillRect.AnchorMax = new Vec2(n, FillRect.AnchorMax.Y);
        if (HandleRect is not null)
        {
            HandleRect.AnchorMin = new Vec2(n, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vec2(n, HandleRect.AnchorMax.Y);
        }
        if (FillImage is not null) FillImage.FillAmount = n;
    }

    internal override void PointerDown(Vec2 point) => PointerDrag(point);

    internal override void PointerDrag(Vec2 point)
    {
        var rect = GetComponent<RectTransform>()?.Rect;
        if (rect is null || rect.Value.Width <= 0) return;
        NormalizedValue = (point.X - rect.Value.X) / rect.Value.Width;
    }
}
