/*
 * Fires one animator trigger per outcome; the Animator then stays in that state, as only kick and
 * kill end by themselves.
 */
namespace Game.View;

public class GoalkeeperView : ControllableGameEntityView
{
    public const string Victory = "victory";
    public const string Dance = "dance";
    public const string Defeat = "defeat";

    public virtual void OnStageCompleted() => animator?.SetTrigger(Victory);

    public virtual void OnLevelCompleted() => animator?.SetTrigger(Dance);

    public virtual void OnDefeat() => animator?.SetTrigger(Defeat);
}
