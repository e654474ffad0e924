/*
 * Gives an entity the goal role, with a callback that carries no arguments.
 */
using Serialization;

namespace Game.Enity;

[SerializableCharacteristic("Goal")]
public interface IGoal
{
    void OnGoal();
}
