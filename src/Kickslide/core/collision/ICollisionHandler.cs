/*
 * Contract through which CollisionController asks whether a pair is accepted and then resolves it,
 * subject first.
 */
using Game.Enity;

namespace Game.Collision;

public interface ICollisionHandler
{
    /// <summary>Lower runs first.</summary>
    int Priority { get; }
    bool IsReversible { get; }
    bool CanHandle(IGameEntityController sbj, IGameEntityController obj);
    void OnCollision(IGameEntityController sbj, IGameEntityController obj);
}
