/*
 * Reacts to a kill with the view's animation, if the view is a PlayerView, and then with feedback.
 * Detaching the victim and ending the game happen in GameController.OnVictimKilled.
 */
using Engine;
using Game.Enity;
using Game.Feedback;
using Game.View;
using Serialization;

namespace Game.Entity;

/// <summary>Sends off the player figure that runs into it.</summary>
[SerializableType(SerializableEntityType.Killer)]
public class RedRefereeController : BaseRefereeContoller, IKiller
{
    private IFeedbackController? _feedback;

    [Inject]
    public void Constructor(IFeedbackController? feedbackController) => _feedback = feedbackController;

    public void OnKill()
    {
        if (View is PlayerView view) view.OnKill();
        _feedback?.Kill();
    }
}
