/*
 * IBouncer and IDynamic extend this, so a type test for it matches them too.
 */
using Game.Grid;
using Serialization;

namespace Game.Enity;

[SerializableCharacteristic("Movable")]
public interface IMovable
{
    bool IsMoving { get; }
    void Move(GridPosition dir);
    void Stop();
}
