using System.Globalization;
using System.Text;

namespace Kickslide.Solver;

/// <summary>
/// What the tools and the checks read off a board: an entity's cell and facing as the rules read
/// them, where the player stands, which entities are coins and balls, and a board described line
/// by line for the identity test. It only reads; the rules alone change a board.
/// </summary>
internal sealed class BoardReadout(BoardLayout b, BoardState st, TurnRules rules)
{
    /// <summary>Whether entity <paramref name="e"/> (grid order) is on the board, and its cell and facing.</summary>
    public (bool Attached, int X, int Y, int FacingX, int FacingY) EntityAt(int e)
    {
        rules.EntityPosition(e, out var x, out var y);
        rules.EntityFacing(e, out var fx, out var fy);
        return (rules.IsAttached(e), x, y, fx, fy);
    }

    /// <summary>The cell of the first attached controllable figure, if any (where a hint arrow starts).</summary>
    public (int X, int Y)? PlayerCell()
    {
        foreach (var s in b.Controllables)
            if (st.Att[s])
            {
                rules.PositionOf(s, out var x, out var y);
                return (x, y);
            }
        return null;
    }

    /// <summary>Entity indices of the balls, in grid order (what the content checks watch move).</summary>
    public IReadOnlyList<int> Balls() => Enumerable.Range(0, b.Kinds.Length).Where(e => b.Kinds[e] == ModelKind.Ball).ToArray();

    /// <summary>One line per board state, the way the identity test compares it with the turn loop.</summary>
    public string Describe(bool facings)
    {
        var sb = new StringBuilder();
        sb.Append(st.Paused ? "paused " : "").Append(st.InTurn ? "in-turn " : "");
        for (var e = 0; e < b.Caps.Length; e++)
        {
            if (!rules.IsAttached(e))
            {
                sb.Append(CultureInfo.InvariantCulture, $"[{e} off]");
                continue;
            }
            rules.EntityPosition(e, out var x, out var y);
            sb.Append(CultureInfo.InvariantCulture, $"[{e} {x},{y}");
            var s = b.MoverSlot[e];
            var kind = b.Kinds[e];
            var resting = s < 0 || !st.Mov[s];
            rules.EntityFacing(e, out var fx, out var fy);
            if (facings || kind is ModelKind.Keeper or ModelKind.Enemy || !resting) sb.Append(CultureInfo.InvariantCulture, $" f{fx},{fy}");
            if (kind == ModelKind.Keeper)
                sb.Append(CultureInfo.InvariantCulture, $" x{BitConverter.SingleToInt32Bits(st.X[s]):x}z{BitConverter.SingleToInt32Bits(st.Z[s]):x} r{st.Prev[s]}/{st.Cur[s]}{(st.Mov[s] ? " m" : "")}");
            sb.Append(']');
        }
        return sb.ToString();
    }
}
