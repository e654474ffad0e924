/*
 * Holds an entity's speed settings, apart from IMovable, so implementing one does not imply the
 * other.
 */
using Engine;
using Serialization;

namespace Game.Enity;

[SerializableCharacteristic("Kinetic")]
public interface IKinetic
{
    /// <summary>Cells per second.</summary>
    [SerializableProperty("Speed", typeof(FloatSerializer))]
    float Speed { get; set; }

    [SerializableProperty("TurnSpeed", typeof(FloatSerializer))]
    float TurnSpeed { get; set; }

    /// <summary>
    /// Unlike the two speeds it carries no serialization attribute, and it may be null.
    /// </summary>
    AnimationCurve? SpeedCurve { get; }
}
