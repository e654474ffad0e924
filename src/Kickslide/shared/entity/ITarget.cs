/*
 * Carries no data or calls; code can only test whether an entity implements it.
 */
using Serialization;

namespace Game.Enity;

[SerializableCharacteristic("Target")]
public interface ITarget
{
}
