using Engine;

namespace MeshHelpers.Perimeter;

/// <summary>
/// The marching-squares rules of the outline walk. A block's map has bit 8 for its cell (x, y + 1),
/// 4 for (x + 1, y + 1), 2 for (x, y) and 1 for (x + 1, y) when that cell is open. The steps keep
/// the open cells on the right of the walk, so the outer outline runs clockwise seen from above and
/// the outline of a hole anticlockwise; the offsets point from the block's corner into the open side.
/// </summary>
public sealed class PerimeterPathMapper
{
    private static readonly byte[] cornersContainer = { 8, 4, 2, 1, 7, 11, 13, 14 };
    private static readonly byte[] specialCorners = { 9, 6 };
    private static readonly byte[] innerCorners = { 7, 11, 13, 14 };

    private static readonly Dictionary<byte, int> typeMapper = new()
    {
        [8] = 0, [4] = 1, [2] = 2, [1] = 3, [7] = 4, [11] = 5, [13] = 6, [14] = 7, [12] = 8, [5] = 9, [10] = 10, [3] = 11,
    };

    private static readonly Vec2i[] directionsMapper =
    {
        new(-1, 0), new(0, 1), new(0, -1), new(1, 0), new(0, 1), new(1, 0),
        new(-1, 0), new(0, -1), new(-1, 0), new(0, 1), new(0, -1), new(1, 0),
    };

    private static readonly Vec2i[] offsetsMapper =
    {
        new(-1, 1), new(1, 1), new(-1, -1), new(1, -1), new(1, -1), new(-1, -1),
        new(1, 1), new(-1, 1), new(0, 1), new(1, 0), new(-1, 0), new(0, -1),
    };

    private static readonly Vec2i StepRight = new(1, 0);
    private static readonly Vec2i StepUp = new(0, 1);

    /// <summary>Straight runs and corners: the blocks a walk can start on.</summary>
    public bool IsPath(byte map) => typeMapper.ContainsKey(map);

    public bool IsCorner(byte map) => Array.IndexOf(cornersContainer, map) >= 0;

    /// <summary>Two open cells touching only at the block's corner.</summary>
    public bool IsSpecialCorner(byte map) => Array.IndexOf(specialCorners, map) >= 0;

    public bool IsInnerCorner(byte map) => Array.IndexOf(innerCorners, map) >= 0;

    public int GetType(byte map) =>
        typeMapper.TryGetValue(map, out var type) ? type : throw new PerimeterMapException("Unexpected 2x2 map: " + GetMapString(map));

    public Vec2i GetDirection(byte map, Vec2i prevDir) =>
        IsSpecialCorner(map) ? GetSpecialDirection(map, prevDir) : directionsMapper[GetType(map)];

    public Vec2i GetOffset(byte map, Vec2i prevDir) =>
        IsSpecialCorner(map) ? GetSpecialOffest(map, prevDir) : offsetsMapper[GetType(map)];

    /// <summary>A diagonal block is passed twice; the arriving step tells which of its two corners this is.</summary>
    public Vec2i GetSpecialDirection(byte map, Vec2i prevDir) => map switch
    {
        6 => prevDir == StepRight ? new Vec2i(0, -1) : new Vec2i(0, 1),
        9 => prevDir == StepUp ? new Vec2i(1, 0) : new Vec2i(-1, 0),
        _ => throw new PerimeterMapException("Unknown special map type: " + GetMapString(map)),
    };

    public Vec2i GetSpecialOffest(byte map, Vec2i prevDir) => map switch
    {
        6 => prevDir == StepRight ? new Vec2i(-1, -1) : new Vec2i(1, 1),
        9 => prevDir == StepUp ? new Vec2i(1, -1) : new Vec2i(-1, 1),
        _ => throw new PerimeterMapException("Unknown special map type: " + GetMapString(map)),
    };

    /// <summary>The map as four base-2 digits, 6 giving "0110".</summary>
    public string GetMapString(byte map)
    {
        var text = Convert.ToString(map, 2).PadLeft(4, '0');
        return text[^4..];
    }
}
