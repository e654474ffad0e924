/*
 * Passes stage and level wins on to the view when that is a PlayerView; with another view or none,
 * nothing happens.
 */
using Game.Enity;
using Game.View;

namespace Game.Entity;

public abstract class BaseRefereeContoller : BaseGameEntityController, ISolid, IAnimated
{
    public virtual void OnStageCompleted()
    {
        if (View is PlayerView view) view.OnStageCompleted();
    }

    public virtual void OnLevelCompleted()
    {
        if (View is PlayerView view) view.OnLevelCompleted();
    }
}
