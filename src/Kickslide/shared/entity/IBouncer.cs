/*
 * Adds no members to IMovable, so only a type test tells a bouncer apart.
 */
using Serialization;

namespace Game.Enity;

[SerializableCharacteristic("Bouncer")]
public interface IBouncer : IMovable
{
}
