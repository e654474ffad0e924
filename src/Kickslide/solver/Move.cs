namespace Kickslide.App;

/// <summary>One token of a <see cref="MoveSequence"/>.</summary>
public readonly record struct Move(MoveKind Kind, char Letter, double Seconds = 0)
{
    /// <summary>The token as written.</summary>
    public string Token => Kind == MoveKind.Wait && Seconds != 1 ? $"W{Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}" : Letter.ToString();

    /// <summary>A swipe's direction on the board: x right, z toward the far end (board +Y).</summary>
    public Vec3 WorldDirection => Letter switch
    {
        'U' => new Vec3(0, 0, 1),
        'D' => new Vec3(0, 0, -1),
        'L' => new Vec3(-1, 0, 0),
        'R' => new Vec3(1, 0, 0),
        _ => Vec3.Zero,
    };

    /// <summary>A swipe's direction on the screen (y up), as a finger would draw it.</summary>
    public Vec2 ScreenDirection => new(WorldDirection.X, WorldDirection.Z);

    /// <summary>The move a token stands for, or null.</summary>
    public static Move? FromToken(string token) => token switch
    {
        "U" or "D" or "L" or "R" => new Move(MoveKind.Swipe, token[0]),
        "Z" => new Move(MoveKind.Undo, 'Z'),
        "W" => new Move(MoveKind.Wait, 'W', 1),
        // Quarter seconds, the step the solver waits in.
        "W0.25" => new Move(MoveKind.Wait, 'W', 0.25),
        "W0.5" => new Move(MoveKind.Wait, 'W', 0.5),
        "W0.75" => new Move(MoveKind.Wait, 'W', 0.75),
        _ => null,
    };
}
