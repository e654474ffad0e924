using Game.Enity;

namespace Game.Collision;

/// <summary>A handler for a subject capability <typeparamref name="TS"/> meeting an object capability <typeparamref name="TO"/>.</summary>
public abstract class BaseCollisionHandler<TS, TO> : ICollisionHandler where TS : class where TO : class
{
    public abstract int Priority { get; }
    public virtual bool IsReversible => true;

    public virtual bool CanHandle(IGameEntityController sbj, IGameEntityController obj) => obj is TO && sbj is TS;

    public abstract void OnCollision(IGameEntityController sbj, IGameEntityController obj);
}
