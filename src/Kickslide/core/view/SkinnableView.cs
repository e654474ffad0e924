using Engine;

namespace Game.View;

/// <summary>Swaps the object's own children for an authored model at its first frame.</summary>
public class SkinnableView : ControllableGameEntityView
{
    /// <summary>Builds the skin under the given parent; null keeps no model at all.</summary>
    public Func<World, SceneObject>? _skin { get; set; }

    protected internal override bool WantsUpdate => true;

    protected internal override void OnStart()
    {
        for (var i = GameObject.Children.Count - 1; i >= 0; i--) GameObject.Children[i].Destroy();
        if (_skin is null) return;
        var skin = _skin(World);
        skin.Position = GameObject.Position;
        skin.Rotation = GameObject.Rotation;
        skin.SetParent(GameObject, worldPositionStays: true);
    }
}
