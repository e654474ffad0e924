using System.Text.Json.Serialization;

namespace Game.Grid;

/// <summary>
/// A board cell or a unit direction. Equality looks at <see cref="X"/> and <see cref="Y"/> only:
/// two positions on one cell at different elevations are the same cell.
/// </summary>
public readonly struct GridPosition : IEquatable<GridPosition>
{
    [JsonConstructor]
    public GridPosition(int x = 0, int y = 0, float elevation = 0f)
    {
        X = x;
        Y = y;
        Elevation = elevation;
    }

    public int X { get; }
    public int Y { get; }
    public float Elevation { get; }

    public static GridPosition Zero => new(0, 0, 0f);

    /// <summary>No cell at all (a goalkeeper without a current waypoint, a route's stop marker).</summary>
    public static GridPosition Undefined => new(int.MinValue, int.MinValue, float.NegativeInfinity);

    /// <summary>Each of X and Y reduced to its sign: an offset becomes a unit direction.</summary>
    [JsonIgnore]
    public GridPosition Clamp => new(Math.Sign(X), Math.Sign(Y), Elevation);

    public static GridPosition operator +(GridPosition a, GridPosition b) =>
        new(unchecked(a.X + b.X), unchecked(a.Y + b.Y), a.Elevation + b.Elevation);

    public static GridPosition operator -(GridPosition a, GridPosition b) =>
        new(unchecked(a.X - b.X), unchecked(a.Y - b.Y), a.Elevation - b.Elevation);

    public static bool operator ==(GridPosition a, GridPosition b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(GridPosition a, GridPosition b) => !(a == b);

    public bool Equals(GridPosition other) => this == other;
    public override bool Equals(object? obj) => obj is GridPosition p && this == p;
    public override int GetHashCode() => HashCode.Combine(X, Y);

    public override string ToString() => FormattableString.Invariant($"({X}, {Y}, {Elevation})");
}
