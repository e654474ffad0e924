/*
 * Carries one authored entity as data: GridTemplate.Instantiate places the object from Position
 * and Direction, then calls ApplyTo for the overrides before activating it.
 */
using Game.Enity;
using Game.Entity;
using Game.Grid;
using Serialization;

namespace Game.Templates;

/// <summary>One entity of a grid template: which entity template, where, facing, and authored overrides.</summary>
public sealed class GridTemplateEntity
{
    public string Template { get; set; } = "";
    public GridPosition Position { get; set; }
    public GridPosition Direction { get; set; } = new(0, 1);
    public float? Speed { get; set; }
    public float? TurnSpeed { get; set; }
    public float? Value { get; set; }

    /// <summary>A goalkeeper's route in the schema's route text ("2,1,0;5,1,0").</summary>
    public string? Waypoints { get; set; }

    internal void ApplyTo(IGameEntityController? controller)
    {
        // A null override keeps the value the controller already has, and one that does not fit
        // its type, such as Speed on a coin, is ignored without a log.
        switch (controller)
        {
            case BaseKineticController k:
                if (Speed is { } s) k.Speed = s;
                if (TurnSpeed is { } ts) k.TurnSpeed = ts;
                break;
            case CoinController c when Value is { } v:
                c._value = v;
                break;
        }
        // Tested apart from the switch, so a kinetic controller that also provides waypoints gets
        // both its speeds and its route.
        if (controller is IWayPointProvider w && Waypoints is not null)
        {
            // An unreadable route is logged and the existing waypoints stay.
            if (new WaypointSerializer().TryDeserialize(Waypoints, out var route) && route is GridPosition[] r) w.Waypoints = r;
            else Engine.Log.Error($"Cannot read the route \"{Game.Boards.Excerpt.Of(Waypoints)}\" of {controller}.");
        }
    }
}
