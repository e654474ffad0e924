/*
 * The playable-area flood starts at the first listed entity that implements this.
 */
using Game.Signals;
using Serialization;

namespace Game.Enity;

/// <summary>Receives the player's swipes.</summary>
[SerializableCharacteristic("Controllable")]
public interface IControllable
{
    void Input(IInputEvent input);
}
