using Engine;

namespace Game.View;

/// <summary>Remembers where its object is; carries a unit trigger box.</summary>
public class SimpleGameEntityView : Component, IGameEntityView
{
    protected Vec3 position;
    protected Vec3 direction;

    public virtual Vec3 Position => position;
    public virtual Vec3 Direction => direction;

    protected internal override bool WantsUpdate => false;

    protected internal override void Awake()
    {
        position = GameObject.Position;
        direction = GameObject.Forward;
    }

    protected internal override void OnEnable() => RunEnableStep();

    /// <summary>Makes sure the object carries a 1×1×1 trigger box (the grid runs this again when it adds the entity).</summary>
    public virtual void RunEnableStep()
    {
        var box = GameObject.GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        box.Size = Vec3.One;
        box.IsTrigger = true;
    }

    /// <summary>Makes the view remember the object's current placement (after it was placed before play).</summary>
    public void SyncWithObject()
    {
        position = GameObject.Position;
        direction = GameObject.Forward;
    }
}
