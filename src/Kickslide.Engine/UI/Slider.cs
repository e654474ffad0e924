namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill: the fill rectangle's right anchor
/// follows the normalised value and a fill image's share follows it too (bars and rings alike).
/// When interactable, pressing or dragging along it sets the value.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;

    public Slider() => Interactable = false;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    public RectTransform? FillRect { get; set; }
    public Image? FillImage { get; set; }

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

    private void Refresh()
    {
        var n = NormalizedValue;
        if (FillRect is not null) FillRect.AnchorMax = new Vec2(n, FillRect.AnchorMax.Y);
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
