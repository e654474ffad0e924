using Game.Grid;
using Serialization;

namespace Game.Enity;

/// <summary>Sends a bouncer on from the cell in front of it.</summary>
[SerializableCharacteristic("Pusher")]
public interface IPusher
{
    [SerializableProperty("Direction", typeof(GridPositionSerializer))]
    GridPosition Direction { get; set; }

    GridPosition PushPosition { get; }
    bool IsActive { get; }
    void OnPush();
}
