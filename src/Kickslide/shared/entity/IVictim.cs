/*
 * A marker without members, separate from IKiller, so one entity may implement both.
 */
using Serialization;

namespace Game.Enity;

[SerializableCharacteristic("Victim")]
public interface IVictim
{
}
