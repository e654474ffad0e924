/*
 * Adds only the solid marker and the wall schema type to the base entity.
 */
using Game.Enity;
using Serialization;

namespace Game.Entity;

[SerializableType(SerializableEntityType.Wall)]
public class ObstacleController : BaseGameEntityController, ISolid
{
}
