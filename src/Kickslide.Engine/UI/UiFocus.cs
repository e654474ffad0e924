using System.Runtime.CompilerServices;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// The keyboard and gamepad focus of one world's interface: which button Enter, Space or the pad's
/// A presses. Tab and Shift+Tab step through the buttons that can be reached; the arrows and the
/// D-pad move to the nearest button that way, but only while a modal <see cref="FocusScope"/> is
/// up (in play they swipe). Escape and B go back (the open scope's <see cref="FocusScope.Back"/>,
/// else <see cref="Escape"/>); Start runs <see cref="Menu"/>. Every button of every canvas joins
/// by being there: nothing is registered per window.
///
/// The ring is drawn round the focused button while a modal scope is up, or in play once the
/// keyboard has moved the focus; a press of the pointer hides it again in play.
/// </summary>
public sealed class UiFocus : IFrameHook
{
    private static readonly ConditionalWeakTable<World, UiFocus> Focuses = new();

    private readonly World _world;
    private readonly List<Selectable> _reachable = new();
    private readonly List<FocusScope> _scopes = new();
    private readonly List<KeyCaption> _captions = new();
    private FocusScope? _scope;
    private bool _navigated;
    private int _padVersion;
    private Image? _halo;
    private KeyCaption? _enterCaption;

    private UiFocus(World world) => _world = world;

    /// <summary>The world's focus, made and installed as an input hook on first use.</summary>
    public static UiFocus Of(World world)
    {
        lock (Focuses)
        {
            if (Focuses.TryGetValue(world, out var existing)) return existing;
            var created = new UiFocus(world);
            Focuses.Add(world, created);
            world.AddInputHook(created);
            return created;
        }
    }

    public static UiFocus? Find(World world)
    {
        lock (Focuses) return Focuses.TryGetValue(world, out var f) ? f : null;
    }

    public Selectable? Focused { get; private set; }

    /// <summary>Whether the ring shows round <see cref="Focused"/>.</summary>
    public bool RingShown => Focused is not null && (_scope is not null || _navigated);

    /// <summary>Escape or B with no open scope to go back from (the pause menu opens or closes here).</summary>
    public Action? Escape { get; set; }

    /// <summary>The pad's Start (the pause menu).</summary>
    public Action? Menu { get; set; }

    /// <summary>The topmost modal scope that is up, as of the last frame or <see cref="Refresh"/>.</summary>
    public FocusScope? Scope => _scope;

    /// <summary>The topmost modal scope up at this moment (not as of the last frame): a window closed a moment ago no longer counts.</summary>
    public FocusScope? OpenScope()
    {
        FocusScope? top = null;
        if (UiEventSystem.Find(_world) is not { } events) return null;
        var canvases = events.Canvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].GameObject.ActiveInHierarchy) FindScopes(canvases[i].GameObject, ref top);
        return top;
    }

    /// <summary>The buttons the focus can reach now, in drawing order.</summary>
    public IReadOnlyList<Selectable> Reachable => _reachable;

    public bool IsReachable(Selectable element) => _reachable.Contains(element);

    internal void Track(KeyCaption caption)
    {
        if (!_captions.Contains(caption)) _captions.Add(caption);
    }

    internal void Untrack(KeyCaption caption) => _captions.Remove(caption);

    /// <summary>Moves the focus to <paramref name="element"/> (null clears it) and shows the ring.</summary>
    public void Focus(Selectable? element)
    {
        Focused = element;
        _navigated = element is not null;
    }

    public void OnFrame(float deltaTime)
    {
        var input = _world.Input;
        // Enter presses only a focus that has been shown: one that moved on by itself this frame
        // because its button went away waits a frame, or a press would land on a button unseen. A
        // window that has just come up takes Enter on its default button (continue, as ever).
        var before = Focused;
        var scopeBefore = _scope;
        Refresh();
        var moved = Focused != before && _scope == scopeBefore;
        FollowPointer(input.Pointer);
        if (input.Gamepad.ConnectionVersion != _padVersion)
        {
            _padVersion = input.Gamepad.ConnectionVersion;
            foreach (var c in _captions.ToArray()) c.Refresh(input.Gamepad.IsConnected);
        }

        var keys = input.Keyboard;
        var pad = input.Gamepad;
        var shift = keys.IsDown(Key.LeftShift) || keys.IsDown(Key.RightShift);
        if (keys.WasPressed(Key.Tab)) Step(shift ? -1 : 1);
        if (_scope is not null)
        {
            if (keys.WasPressed(Key.Up) || pad.WasPressed(PadButton.Up)) MoveToward(new Vec2(0, -1));
            if (keys.WasPressed(Key.Down) || pad.WasPressed(PadButton.Down)) MoveToward(new Vec2(0, 1));
            // On a slider Left and Right move its value a step; everywhere else they move the focus.
            if (keys.WasPressed(Key.Left) || pad.WasPressed(PadButton.Left))
            {
                if (Focused is Slider slider) slider.Nudge(-1);
                else MoveToward(new Vec2(-1, 0));
            }
            if (keys.WasPressed(Key.Right) || pad.WasPressed(PadButton.Right))
            {
                if (Focused is Slider slider) slider.Nudge(1);
                else MoveToward(new Vec2(1, 0));
            }
        }
        if (!moved && (keys.WasPressed(Key.Enter) || keys.WasPressed(Key.KeypadEnter) || keys.WasPressed(Key.Space) || pad.WasPressed(PadButton.A)))
            Press();
        if (keys.WasPressed(Key.Escape) || pad.WasPressed(PadButton.B)) Back();
        else if (pad.WasPressed(PadButton.Start)) Menu?.Invoke();
        ShowEnterCaption();
    }

    /// <summary>
    /// A focused button with no key of its own names the one that presses it now ("Enter", and the
    /// pad's A), for as long as it has the ring.
    /// </summary>
    private void ShowEnterCaption()
    {
        // A slider is moved with Left and Right, not pressed: it names no Enter.
        var wanted = RingShown && Focused is Button f && (f.GetComponent<KeyCaption>() is not { } own || own.WhenFocused) ? f : null;
        if (_enterCaption is { } shown && (wanted is null || shown.GameObject != wanted.GameObject))
        {
            _enterCaption = null;
            if (!shown.IsDestroyed)
            {
                shown._focused = false;
                shown.Refresh(_world.Input.Gamepad.IsConnected);
            }
        }
        if (wanted is null || _enterCaption is not null) return;
        var caption = wanted.GetComponent<KeyCaption>() ?? KeyCaption.Attach(wanted, "Enter", "A");
        caption.WhenFocused = true;
        caption._focused = true;
        caption.Refresh(_world.Input.Gamepad.IsConnected);
        _enterCaption = caption;
    }

    /// <summary>Presses the focused button through its click listeners; false when nothing is focused or it cannot be pressed.</summary>
    public bool Press()
    {
        if (Focused is not Button button || !IsReachable(button)) return false;
        return button.Click();
    }

    /// <summary>The open scope's back action, else <see cref="Escape"/>.</summary>
    public void Back()
    {
        if (_scope?.Back is { } back) back();
        else Escape?.Invoke();
        Refresh();
    }

    /// <summary>Steps the focus through the reachable buttons (wrapping round).</summary>
    public void Step(int direction)
    {
        if (_reachable.Count == 0) return;
        var i = Focused is null ? -1 : _reachable.IndexOf(Focused);
        i = i < 0 ? (direction > 0 ? 0 : _reachable.Count - 1) : ((i + direction) % _reachable.Count + _reachable.Count) % _reachable.Count;
        Focus(_reachable[i]);
    }

    /// <summary>
    /// Moves to the nearest button whose centre lies toward <paramref name="direction"/> (interface
    /// pixels, y down), distance across the way counting double; nothing that way leaves the focus.
    /// </summary>
    public void MoveToward(Vec2 direction)
    {
        if (Focused is null || !_reachable.Contains(Focused))
        {
            Step(1);
            return;
        }
        var from = CentreOf(Focused);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _reachable)
        {
            if (b == Focused) continue;
            var d = CentreOf(b) - from;
            var along = Vec2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = Math.Abs(d.X * direction.Y - d.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) Focus(best);
        else _navigated = true;
    }

    private static Vec2 CentreOf(Selectable b) => b.GameObject.GetComponent<RectTransform>()?.Rect.Center ?? Vec2.Zero;

    /// <summary>
    /// Works out the open scope and the reachable buttons from the canvases as they stand, and keeps
    /// the focus on one of them: a scope that has just come up focuses its default button.
    /// </summary>
    public void Refresh()
    {
        _reachable.Clear();
        _scopes.Clear();
        var events = UiEventSystem.Find(_world);
        FocusScope? top = null;
        if (events is not null)
        {
            var canvases = events.Canvases;
            for (var i = 0; i < canvases.Count; i++)
                if (canvases[i].GameObject.ActiveInHierarchy) FindScopes(canvases[i].GameObject, ref top);
            if (top is not null) Collect(top.GameObject);
            else
                for (var i = 0; i < canvases.Count; i++)
                    if (canvases[i].GameObject.ActiveInHierarchy) Collect(canvases[i].GameObject);
        }
        var opened = top is not null && top != _scope;
        _scope = top;
        if (opened)
        {
            Focused = top!.Default is { } d && _reachable.Contains(d) ? d : _reachable.FirstOrDefault();
            return;
        }
        if (Focused is not null && !_reachable.Contains(Focused))
            Focused = top is not null ? _reachable.FirstOrDefault() : null;
        else if (Focused is null && top is not null)
            Focused = _reachable.FirstOrDefault();
    }

    private static void FindScopes(SceneObject o, ref FocusScope? top)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<FocusScope>() is { Modal: true, IsActiveAndEnabled: true } s) top = s;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) FindScopes(children[i], ref top);
    }

    private void Collect(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<Button>() is { IsInteractable: true } b) _reachable.Add(b);
        else if (o.GetComponent<Slider>() is { IsInteractable: true } slider) _reachable.Add(slider);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // A modal scope nested in what is collected is a panel of its own, reached once it opens.
            if (children[i].GetComponent<FocusScope>() is { Modal: true }) continue;
            Collect(children[i]);
        }
    }

    /// <summary>A press of the pointer on a button focuses it; in play it hides the ring, as the mouse is in use.</summary>
    private void FollowPointer(IPointerSource pointer)
    {
        if (!pointer.PrimaryWentDown && _world.Input.Touch.TouchCount == 0) return;
        var pressed = UiEventSystem.Find(_world)?.Pressed as Button;
        if (pressed is not null && _reachable.Contains(pressed)) Focused = pressed;
        if (_scope is null) _navigated = false;
    }

    /// <summary>The ring behind the focused button, for the canvas to draw before the button's own face.</summary>
    internal Image? HaloFor(Selectable selectable)
    {
        if (!RingShown || !ReferenceEquals(selectable, Focused)) return null;
        if (_halo is null || _halo.GameObject.IsDestroyed || _halo.GameObject.Scene != selectable.GameObject.Scene)
        {
            var o = new SceneObject(_world, "FocusRing", selectable.GameObject.Scene);
            _halo = o.AddComponent<Image>();
            _halo.Color = new UiColor(255, 206, 38);
            _halo.OutlineColor = new UiColor(28, 36, 30);
            _halo.OutlineWidth = 3;
            _halo.RaycastTarget = false;
        }
        var face = selectable.EffectiveTarget as Image;
        _halo.Shape = face?.Shape == ImageShape.Circle ? ImageShape.Circle : ImageShape.RoundedRectangle;
        _halo.CornerRadius = (face?.CornerRadius ?? 16) + HaloWidth;
        return _halo;
    }

    /// <summary>How far the ring reaches past the button's edge, in reference units.</summary>
    public const float HaloWidth = 8f;
}
