/*
 * A memberless marker: implementing it is the whole statement an entity makes.
 */
using Serialization;

namespace Game.Enity;

[SerializableCharacteristic("Solid")]
public interface ISolid
{
}
