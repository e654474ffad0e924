using System.Text;
using Game.Grid;

namespace Serialization;

/// <summary>
/// A route as "X,Y,E;X,Y,E;stop": "stop" stands for the undefined position (the patrol's stop
/// marker). Inside a route the elevation is read as a whole number.
/// </summary>
public sealed class WaypointSerializer : IValueSerializer
{
    private const string Stop = "stop";

    public string Serialize(object? value)
    {
        var sb = new StringBuilder();
        if (value is IEnumerable<GridPosition> route)
        {
            var undefined = GridPosition.Undefined;
            foreach (var p in route)
            {
                if (p.X == undefined.X && p.Y == undefined.Y) sb.Append(Stop).Append(';');
                else sb.Append(NumberText.Write(p.X)).Append(',').Append(NumberText.Write(p.Y)).Append(',')
                    .Append(NumberText.Write(p.Elevation)).Append(';');
            }
        }
        if (sb.Length > 0) sb.Length--;
        return sb.ToString();
    }

    public bool TryDeserialize(string text, out object? value)
    {
        value = null;
        var route = new List<GridPosition>();
        foreach (var item in (text ?? "").Split(';'))
        {
            if (item == Stop)
            {
                route.Add(GridPosition.Undefined);
                continue;
            }
            // The cell a whole number each way: "NaN" or "abc" read as 0 would send the keeper to a
            // corner. The elevation is any finite number, kept as its whole part.
            var parts = item.Split(',');
            if (parts.Length != 3 || !NumberText.TryReadInt(parts[0], out var x) || !NumberText.TryReadInt(parts[1], out var y)) return false;
            if (!NumberText.TryReadInt(parts[2], out var e))
            {
                if (!NumberText.TryReadFloat(parts[2], out var f) || !float.IsFinite(f) || MathF.Abs(f) > 1e6f) return false;
                e = (int)f;
            }
            route.Add(new GridPosition(x, y, e));
        }
        value = route.ToArray();
        return true;
    }
}
