using Engine;
using Engine.UI;
using Game.Entity;

namespace Game.UI;

/// <summary>
/// Plays the hint animation named by the tutorial animator's current state: a hand that presses,
/// swipes along an arrow and lifts, over and over, with a caption. The arrow and the hand stand
/// beside the player, starting level with it and pointing the way to swipe, on the side where
/// they cover neither the player nor a ball and stay in the window, at any window size.
/// </summary>
public sealed class TutorialHint : Component
{
    private const float Cycle = 1.8f;
    private const float Travel = 110f;

    /// <summary>Where the fingertip sits in the hand's rectangle, from its centre (reference units).</summary>
    public static readonly Vec2 HandOffset = new(30, 40);

    public const float HandSize = 120f, ArrowLength = 240f, ArrowThickness = 90f;

    internal RectTransform? _area;
    private (string State, Vec2i Screen, Vec3 Eye, Vec3 Player) _placedFor;
    private int _framesSincePlaced;

    internal Animator? _animator;
    internal RectTransform? _hand;
    internal CanvasGroup? _handGroup;
    internal RectTransform? _arrow;
    internal Text? _caption;

    private TutorialHints _hints = new();

    [Inject]
    public void Constructor(TutorialHints? hints) => _hints = hints ?? new TutorialHints();

    public string? ShownHint { get; private set; }

    /// <summary>The on-screen direction the hint draws, while one shows.</summary>
    public Vec2? ShownDirection { get; private set; }

    protected internal override void Update()
    {
        if (_animator is null || !_hints.Hints.TryGetValue(_animator.State, out var hint)
            || TutorialHints.ScreenDirection(hint.Move) is not { } direction)
        {
            ShownHint = null;
            ShownDirection = null;
            if (_handGroup is not null) _handGroup.Alpha = 0;
            return;
        }
        ShownHint = _animator.State;
        ShownDirection = direction;
        if (_caption is not null) _caption.Value = hint.Caption;
        PlaceBesideThePlayer(direction);
        if (_arrow is not null)
        {
            // Screen y grows downward, so "up" is (0, −1); the arrow icon points right at 0 degrees.
            _arrow.Rotation = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
        }
        var t = _animator.StateTime % Cycle;
        float along, alpha, scale;
        if (t < 0.3f)
        {
            along = 0; alpha = t / 0.3f; scale = 1.15f - 0.15f * (t / 0.3f);
        }
        else if (t < 1.1f)
        {
            var k = (t - 0.3f) / 0.8f;
            along = k * k * (3 - 2 * k); alpha = 1; scale = 1f;
        }
        else
        {
            along = 1; alpha = Math.Max(0, 1 - (t - 1.1f) / 0.5f); scale = 1f + 0.1f * (1 - alpha);
        }
        if (_hand is not null)
        {
            var offset = direction * (Travel * (along * 2 - 1));
            _hand.AnchoredPosition = offset + HandOffset;
            _hand.Scale = scale;
        }
        if (_handGroup is not null) _handGroup.Alpha = alpha;
    }

    /// <summary>
    /// Moves the hint area next to the player: tried on either side across the swipe, a little
    /// farther out each time, and kept where its arrow and the hand's whole stroke cover neither the
    /// player, a ball, a button nor the caption, and stay on screen (or, failing that, where they
    /// cover least).
    /// </summary>
    private void PlaceBesideThePlayer(Vec2 direction)
    {
        if (_area is null) return;
        var canvas = CanvasOf(GameObject);
        var camera = canvas?.WorldCamera;
        var player = FirstActive<PlayerController>();
        if (canvas is null || camera is null || camera.IsDestroyed || player is null) return;
        var key = (ShownHint ?? "", World.ScreenSize, camera.GameObject.Position, player.GameObject.Position);
        // Placed again when what it stands beside moves, and every quarter second: the buttons it
        // keeps off are laid out by the frame that draws them, after the hint first shows.
        if (key == _placedFor && ++_framesSincePlaced < 15) return;
        _placedFor = key;
        _framesSincePlaced = 0;

        var feet = player.GameObject.Position;
        if (!camera.WorldToScreen(feet, out var foot) || !camera.WorldToScreen(feet + new Vec3(0, 1.3f, 0), out var head) ||
            !camera.WorldToScreen(feet + new Vec3(1, 0, 0), out var aside)) return;
        var cell = MathF.Max(8f, Vec2.Distance(foot, aside));
        var keepOff = new List<UiRect> { Around(new Vec2(foot.X, (foot.Y + head.Y) / 2f), cell * 0.9f, MathF.Abs(foot.Y - head.Y) + cell * 0.3f) };
        foreach (var scene in World.Scenes)
        foreach (var ball in scene.FindComponents<BallController>(b => b.GameObject.ActiveInHierarchy))
            if (camera.WorldToScreen(ball.GameObject.Position + new Vec3(0, 0.25f, 0), out var b))
                keepOff.Add(Around(b, cell * 0.9f, cell * 0.9f));

        // The interface on screen stays readable too: the hint's own caption and every button.
        foreach (var button in canvas.GameObject.GetComponentsInChildren<Button>())
            if (button.GameObject.ActiveInHierarchy && button.GameObject.GetComponent<RectTransform>() is { } r) keepOff.Add(r.Rect);
        if (_caption?.GameObject.Parent?.GetComponent<RectTransform>() is { } caption) keepOff.Add(caption.Rect);

        var scale = canvas.ScaleFactor;
        var screen = new UiRect(0, 0, World.ScreenSize.X, World.ScreenSize.Y);
        var middle = keepOff[0].Center;
        // Across the swipe, the side the hand's body hangs toward first: then it points away from the player.
        var across = new Vec2(-direction.Y, direction.X);
        if (Vec2.Dot(across, HandOffset) < 0) across = -across;
        Vec2? best = null;
        var bestSize = 1f;
        var bestCost = float.MaxValue;
        // Full size first; where a small board in a small window leaves no room, a smaller hint.
        // Level with the player first, then a little ahead of it, clear of whatever stands in its line.
        foreach (var size in new[] { 1f, 0.8f, 0.65f })
        {
            var s = scale * size;
            foreach (var ahead in new[] { 0f, 0.8f })
            foreach (var side in new[] { 1f, -1f })
            foreach (var reach in new[] { 1.3f, 1.7f, 2.2f, 2.8f })
            {
                var centre = middle + direction * (Travel * s + ahead * cell) + across * side * (cell * reach + ArrowThickness * s * 0.25f);
                var cost = 0f;
                foreach (var part in Footprint(centre, direction, s))
                {
                    foreach (var r in keepOff) cost += Overlap(part, r);
                    cost += part.Width * part.Height - Overlap(part, screen);
                }
                if (cost < bestCost - 0.5f)
                {
                    (bestCost, best, bestSize) = (cost, centre, size);
                    if (cost <= 0.5f) goto placed;
                }
            }
        }
        placed:
        if (best is not { } c) return;
        _area.AnchorMin = _area.AnchorMax = Vec2.Zero;
        _area.Pivot = new Vec2(0.5f, 0.5f);
        _area.AnchoredPosition = c / scale;
        _area.Scale = bestSize;
    }

    /// <summary>Screen rectangles the hint covers with its area centred on <paramref name="centre"/>: the arrow and the hand at both ends of its stroke.</summary>
    public static IEnumerable<UiRect> Footprint(Vec2 centre, Vec2 direction, float scale)
    {
        var vertical = MathF.Abs(direction.Y) > MathF.Abs(direction.X);
        yield return vertical ? Around(centre, ArrowThickness * scale, ArrowLength * scale) : Around(centre, ArrowLength * scale, ArrowThickness * scale);
        foreach (var end in new[] { -1f, 1f })
            yield return Around(centre + (direction * (Travel * end) + HandOffset) * scale, HandSize * 1.15f * scale, HandSize * 1.15f * scale);
    }

    private static UiRect Around(Vec2 centre, float width, float height) => new(centre.X - width / 2f, centre.Y - height / 2f, width, height);

    private static float Overlap(UiRect a, UiRect b)
    {
        var w = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0f;
    }

    private T? FirstActive<T>() where T : Component
    {
        foreach (var scene in World.Scenes)
            if (scene.FindComponents<T>(c => c.GameObject.ActiveInHierarchy).FirstOrDefault() is { } found) return found;
        return null;
    }

    private static Canvas? CanvasOf(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }
}
