namespace Game.Signals;

/// <summary>An input record with a world direction.</summary>
public interface IInputEvent
{
    Vec3 Direction { get; }
}
