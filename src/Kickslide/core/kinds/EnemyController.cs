/*
 * Keeps a pusher active whether or not it moves, unlike the player and the ball, which push only
 * in motion. A push animates the view if it is a PlayerView and then triggers feedback; either is
 * skipped when absent.
 */
using Engine;
using Game.Enity;
using Game.Feedback;
using Game.View;
using Serialization;

namespace Game.Entity;

/// <summary>A kicker that sends any ball reaching it on in its own facing.</summary>
[SerializableType(SerializableEntityType.Enemy)]
public class EnemyController : BasePusherController, IAnimated
{
    private IFeedbackController? _feedback;

    [Inject]
    public void Constructor(IFeedbackController? feedbackController) => _feedback = feedbackController;

    public override bool IsActive => true;

    public override void OnPush()
    {
        if (View is PlayerView view) view.OnPush();
        _feedback?.Push();
    }

    public virtual void OnStageCompleted()
    {
        if (View is PlayerView view) view.OnStageCompleted();
    }

    public virtual void OnLevelCompleted()
    {
        if (View is PlayerView view) view.OnStageCompleted();
    }
}
