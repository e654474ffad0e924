/*
 * Marks an entity by type alone, as there is no member to call.
 */
using Serialization;

namespace Game.Enity;

[SerializableCharacteristic("Collector")]
public interface ICollector
{
}
