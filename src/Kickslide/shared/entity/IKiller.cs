/*
 * Gives an entity the killer role; OnKill does not say who was killed.
 */
using Serialization;

namespace Game.Enity;

[SerializableCharacteristic("Killer")]
public interface IKiller
{
    void OnKill();
}
