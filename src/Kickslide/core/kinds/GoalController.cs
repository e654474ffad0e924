/*
 * Celebrates a goal with feedback and a particle effect. OnEnable looks the effect up among the
 * child objects, so OnGoal plays one only after that has run and found it. Whether the stage is
 * won is decided in GameController.OnGoalReached.
 */
using Engine;
using Game.Enity;
using Game.Feedback;
using Serialization;

namespace Game.Entity;

[SerializableType(SerializableEntityType.Goal)]
public class GoalController : BaseGameEntityController, IGoal, ISolid
{
    private IFeedbackController? _feedback;
    private ParticleEffect? _particleSystem;

    [Inject]
    public void Constructor(IFeedbackController? feedbackController) => _feedback = feedbackController;

    public ParticleEffect? CelebrationEffect => _particleSystem;

    protected internal override void OnEnable() =>
        _particleSystem = GameObject.GetComponentInChildren<ParticleEffect>(includeInactive: true);

    public void OnGoal()
    {
        _feedback?.Goal();
        _particleSystem?.Play();
    }
}
