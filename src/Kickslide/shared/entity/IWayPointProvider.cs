/*
 * Holds a route of grid cells, changed by assigning a whole list, since the list type is
 * read-only.
 */
using Game.Grid;
using Serialization;

namespace Game.Entity;

[SerializableCharacteristic("WayPoints")]
public interface IWayPointProvider
{
    [SerializableProperty("Waypoint", typeof(WaypointSerializer))]
    IReadOnlyList<GridPosition> Waypoints { get; set; }
}
