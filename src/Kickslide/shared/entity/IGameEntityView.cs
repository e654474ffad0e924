namespace Game.View;

/// <summary>The last world position and facing a view knows of.</summary>
public interface IGameEntityView
{
    Vec3 Position { get; }
    Vec3 Direction { get; }
}
