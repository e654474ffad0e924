using Engine;
using Game.Enity;
using Game.Feedback;
using Game.Signals;
using Game.View;
using Serialization;

namespace Game.Entity;

/// <summary>The player figure: slides where it is swiped, kicks balls, can be sent off.</summary>
[SerializableType(SerializableEntityType.Player)]
public class PlayerController : BasePusherController, IControllable, IVictim, ICollector, IAnimated
{
    private IFeedbackController? _feedback;

    [Inject]
    public void Constructor(IFeedbackController? feedbackController) => _feedback = feedbackController;

    /// <summary>A player pushes only while it moves.</summary>
    public override bool IsActive => IsMoving;

    public override void OnPush()
    {
        if (View is PlayerView view) view.OnPush();
        _feedback?.Push();
    }

    public virtual void Input(IInputEvent input) => Move(gridSnapper.GetGridDirection(input.Direction));

    public virtual void OnStageCompleted()
    {
        if (View is PlayerView view) view.OnStageCompleted();
    }

    public virtual void OnLevelCompleted()
    {
        if (View is PlayerView view) view.OnLevelCompleted();
    }
}
