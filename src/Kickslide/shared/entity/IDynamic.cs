using Serialization;

namespace Game.Enity;

/// <summary>Moves on its own and does not count toward a turn being in progress.</summary>
[SerializableCharacteristic("Dynamic")]
public interface IDynamic : IMovable
{
    void Start();
    void Continue();
    void StepBack();
}
