/*
 * Takes an undo count when checking for a tutorial step.
 */
namespace Game.UI;

public interface ITutorialController
{
    void CheckToShowTutorialStep(int undoCount);
}
