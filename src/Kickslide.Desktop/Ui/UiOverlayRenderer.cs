using Engine;
using Engine.UI;

namespace Kickslide.Desktop.Ui;

/// <summary>
/// Draws every canvas of the world after the 3D scene, bottom canvas first and each tree in
/// hierarchy order, then the immediate-mode labels on top.
/// </summary>
public sealed class UiOverlayRenderer : IOverlayRenderer, IDisposable
{
    private readonly List<UiDrawItem> _items = new();
    private readonly UiPainter _painter;

    public UiOverlayRenderer(UiFontSet fonts) : this(fonts.Regular, fonts.Bold) { }

    /// <summary>Draws with fonts someone else loaded and owns (the shell's shared fonts).</summary>
    public UiOverlayRenderer(Raylib_cs.Font regular, Raylib_cs.Font bold) => _painter = new UiPainter(regular, bold);

    public int LastItemCount { get; private set; }

    /// <summary>How many outlined labels are held as textures.</summary>
    internal int CachedLabels => _painter.CachedLabels;

    public void Draw(World world, int width, int height)
    {
        if (width > 0 && height > 0) world.ScreenSize = new Vec2i(width, height);
        _items.Clear();
        _painter.BeginFrame();
        UiEventSystem.Find(world)?.CollectAll(_items);
        LastItemCount = _items.Count;
        foreach (var item in _items) _painter.Draw(item);
        foreach (var label in GuiPass.Run(world).Labels) _painter.DrawLabel(label);
    }

    /// <summary>Frees what the drawing keeps on the graphics card; call while the window is open.</summary>
    public void Dispose() => _painter.Dispose();
}
