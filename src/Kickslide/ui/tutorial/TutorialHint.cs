using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Plays the hint animation named by the tutorial animator's current state: a hand that presses,
/// swipes along an arrow and lifts, over and over, with a caption.
/// </summary>
public sealed class TutorialHint : Component
{
    private const float Cycle = 1.8f;
    private const float Travel = 110f;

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
            _hand.AnchoredPosition = new Vec2(offset.X + 30, offset.Y + 40);
            _hand.Scale = scale;
        }
        if (_handGroup is not null) _handGroup.Alpha = alpha;
    }
}
