using Game.Boards;

namespace Kickslide.App;

/// <summary>
/// A line of moves as the tools take it: "R U Z W L". U D L R swipe up, down, left and right (up is
/// toward the far end of the pitch, +Y on the board), Z undoes the last turn, W waits one second
/// and W0.25, W0.5, W0.75 a fraction of one.
/// Tokens are separated by white space; letters may also run together ("RUL") when no token
/// carries an argument, which is how stored winning lines are written.
/// </summary>
public sealed class MoveSequence
{
    /// <summary>The letters a sequence is made of, for messages.</summary>
    public const string Letters = "U D L R Z W W0.25 W0.5 W0.75";

    private MoveSequence(IReadOnlyList<Move> moves) => Moves = moves;

    public IReadOnlyList<Move> Moves { get; }

    public int Count => Moves.Count;

    public static MoveSequence Empty { get; } = new(Array.Empty<Move>());

    /// <summary>True when every token is a move; otherwise <paramref name="error"/> names the first bad one.</summary>
    public static bool TryParse(string? text, out MoveSequence sequence, out string error)
    {
        sequence = Empty;
        error = "";
        var moves = new List<Move>();
        foreach (var token in (text ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (Move.FromToken(token) is { } single)
            {
                moves.Add(single);
                continue;
            }
            // "RUL": a run of single letters.
            var run = new List<Move>();
            foreach (var c in token)
            {
                if (Move.FromToken(c.ToString()) is not { } m)
                {
                    run = null;
                    break;
                }
                run.Add(m);
            }
            if (run is null)
            {
                error = $"unknown move token \"{Excerpt.Of(token, 24)}\" (use {Letters})";
                return false;
            }
            moves.AddRange(run);
        }
        sequence = new MoveSequence(moves);
        return true;
    }

    /// <summary>Parses <paramref name="text"/>; a bad token is a <see cref="FormatException"/> with a one-line message.</summary>
    public static MoveSequence Parse(string? text) =>
        TryParse(text, out var s, out var error) ? s : throw new FormatException(error);

    /// <summary>The sequence without its waits and undos, as its letters: "R U L".</summary>
    public override string ToString() => string.Join(' ', Moves.Select(m => m.Token));
}
