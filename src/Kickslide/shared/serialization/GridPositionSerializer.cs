/*
 * Writes a grid position as comma-separated numbers through NumberText and reads it back part by
 * part.
 */
using Game.Grid;

namespace Serialization;

/// <summary>"X,Y,Elevation"; a part that does not parse is 0, fewer than three parts fail.</summary>
public sealed class GridPositionSerializer : IValueSerializer
{
    public string Serialize(object? value)
    {
        // Null or a value of another type is written as GridPosition.Zero.
        var p = value is GridPosition g ? g : GridPosition.Zero;
        return $"{NumberText.Write(p.X)},{NumberText.Write(p.Y)},{NumberText.Write(p.Elevation)}";
    }

    public bool TryDeserialize(string text, out object? value)
    {
        value = null;
        var parts = (text ?? "").Split(',');
        if (parts.Length < 3) return false;
        // The results go unchecked because a failed TryParse leaves 0: "3,x,1" gives (3, 0, 1).
        // Parts after the third are ignored.
        NumberText.TryReadInt(parts[0], out var x);
        NumberText.TryReadInt(parts[1], out var y);
        NumberText.TryReadFloat(parts[2], out var e);
        value = new GridPosition(x, y, e);
        return true;
    }
}
