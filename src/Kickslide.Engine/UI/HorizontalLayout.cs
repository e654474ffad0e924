namespace Engine.UI;

/// <summary>
/// Lines up the active children side by side, centred in the element, so hidden children leave no
/// gap (a progress bar with fewer marks than slots stays centred).
/// </summary>
public sealed class HorizontalLayout : Component
{
    public float Spacing { get; set; } = 8;

    protected internal override bool WantsUpdate => false;

    // Runs at every layout pass, so it walks the children twice instead of collecting them.
    internal void Arrange()
    {
        var children = GameObject.Children;
        var count = 0;
        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].GetComponent<RectTransform>() is not { } rt) continue;
            total += rt.SizeDelta.X;
            count++;
        }
        if (count == 0) return;
        var x = -(total + Spacing * (count - 1)) / 2;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf || children[i].GetComponent<RectTransform>() is not { } rt) continue;
            rt.AnchorMin = rt.AnchorMax = new Vec2(0.5f, 0.5f);
            rt.Pivot = new Vec2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vec2(x + rt.SizeDelta.X / 2, rt.AnchoredPosition.Y);
            x += rt.SizeDelta.X + Spacing;
        }
    }
}
