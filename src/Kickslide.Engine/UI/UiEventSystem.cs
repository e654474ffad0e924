using System.Runtime.CompilerServices;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Routes the pointer and the first touch to the canvases of one world, once per frame before the
/// game's ticks: hover, press, drag, and a click when a press is released over the element it
/// started on. It is also the world's pointer capture, so swipe sources can skip presses that
/// begin on a button.
/// </summary>
public sealed class UiEventSystem : IFrameHook, IPointerCapture
{
    private static readonly ConditionalWeakTable<World, UiEventSystem> Systems = new();

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiDrawItem> _items = new();
    private bool _touchHeld;

    private UiEventSystem(World world) => _world = world;

    /// <summary>The world's event system, made and installed (input hook, pointer capture) on first use.</summary>
    public static UiEventSystem Of(World world)
    {
        lock (Systems)
        {
            if (Systems.TryGetValue(world, out var existing)) return existing;
            var created = new UiEventSystem(world);
            Systems.Add(world, created);
            world.AddInputHook(created);
            world.Input.PointerCapture = created;
            // The focus comes after the pointer, so a press it follows has been seen.
            UiFocus.Of(world);
            return created;
        }
    }

    public static UiEventSystem? Find(World world)
    {
        lock (Systems) return Systems.TryGetValue(world, out var s) ? s : null;
    }

    /// <summary>Canvases in drawing order (lowest sort order first, then in the order they appeared).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public Selectable? Hovered { get; private set; }
    public Selectable? Pressed { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        Sort();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Keeps the order right after a canvas changed its sort order.</summary>
    public void Sort()
    {
        var order = _canvases.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
        _canvases.Clear();
        _canvases.AddRange(order);
    }

    /// <summary>Everything every canvas draws this frame, bottom to top.</summary>
    public void CollectAll(List<UiDrawItem> into)
    {
        // Index loop: this runs every frame and must not allocate.
        for (var i = 0; i < _canvases.Count; i++) _canvases[i].Collect(into);
    }

    /// <summary>The topmost element under a point in screen pixels (origin top-left, y down).</summary>
    public UiHit? Raycast(Vec2 point)
    {
        _items.Clear();
        CollectAll(_items);
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Graphic is not { RaycastTarget: true } g || !item.BlocksRaycasts || !item.Rect.Contains(point)) continue;
            Selectable? selectable = null;
            for (var o = g.GameObject; o is not null && selectable is null; o = o.Parent)
            {
                selectable = o.GetComponent<Selectable>();
                if (o.GetComponent<Canvas>() is not null) break;
            }
            return new UiHit(g, selectable);
        }
        return null;
    }

    /// <summary>Platform positions are y up; the interface's are y down.</summary>
    public Vec2 ToUi(Vec2 screenYUp) => new(screenYUp.X, _world.ScreenSize.Y - screenYUp.Y);

    public bool IsOverInteractive(Vec2 screenPosition) => Raycast(ToUi(screenPosition)) is { IsInteractive: true };

    public bool IsGameCovered
    {
        get
        {
            for (var i = 0; i < _canvases.Count; i++)
                if (_canvases[i].CoversGame && _canvases[i].GameObject.ActiveInHierarchy) return true;
            return false;
        }
    }

    /// <summary>An open modal panel or window (one with the keyboard focus) takes the swipes meant for the game.</summary>
    public bool TakesSwipes => IsGameCovered || UiFocus.Find(_world)?.OpenScope() is not null;

    public void OnFrame(float deltaTime)
    {
        var input = _world.Input;
        Vec2 position;
        bool down, up, held, hovering;
        if (input.Touch.TouchCount > 0)
        {
            var t = input.Touch.GetTouch(0);
            position = t.Position;
            down = t.Phase == TouchPhase.Began || !_touchHeld;
            up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            held = !up;
            hovering = held;
            _touchHeld = held;
        }
        else
        {
            var p = input.Pointer;
            position = p.PointerPosition;
            down = p.PrimaryWentDown;
            up = p.PrimaryWentUp;
            held = p.PrimaryHeld;
            hovering = true;
            // A touch that vanished without an end report releases nothing.
            if (_touchHeld) { _touchHeld = false; Pressed = null; }
        }
        Process(ToUi(position), down, up, held, hovering);
    }

    /// <summary>One pointer step in interface coordinates; public so tools and tests can drive the interface directly.</summary>
    public void Process(Vec2 point, bool down, bool up, bool held, bool hovering = true)
    {
        var hit = Raycast(point);
        var over = hit is { IsInteractive: true } h ? h.Selectable : null;
        Hovered = hovering ? over : null;

        if (down)
        {
            Pressed = over;
            Pressed?.PointerDown(point);
        }
        else if (held && Pressed is not null)
        {
            if (!Pressed.IsInteractable) Pressed = null;
            else Pressed.PointerDrag(point);
        }

        if (up)
        {
            var pressed = Pressed;
            Pressed = null;
            if (pressed is Button b && ReferenceEquals(over, b)) b.Click();
            if (!hovering) Hovered = null;
        }
    }
}
