namespace Engine.UI;

/// <summary>
/// Lines up the active children side by side, centred in the element, so hidden children leave no
/// gap (a progress bar with fewer marks than slots stays centred).
/// </summary>
public sealed class HorizontalLayout : Component
{
    public float Spacing { get; set; } = 8;

    protected internal override bool WantsUpdate => false;

    internal void Arrange()
    {
        var items = new List<RectTransform>();
        foreach (var child in GameObject.Children)
        {
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt is not null) items.Add(rt);
        }
        if (items.Count == 0) return;
        var total = items.Sum(i => i.SizeDelta.X) + Spacing * (items.Count - 1);
        var x = -total / 2;
        foreach (var rt in items)
        {
            rt.AnchorMin = rt.AnchorMax = new Vec2(0.5f, 0.5f);
            rt.Pivot = new Vec2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vec2(x + rt.SizeDelta.X / 2, rt.AnchoredPosition.Y);
            x += rt.SizeDelta.X + Spacing;
        }
    }
}
