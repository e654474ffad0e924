/*
 * Exposes a float worth that holders of this interface can read but not set.
 */
using Serialization;

namespace Game.Enity;

[SerializableCharacteristic("Collectable")]
public interface ICollectable
{
    [SerializableProperty("Value", typeof(FloatSerializer))]
    float Value { get; }
}
