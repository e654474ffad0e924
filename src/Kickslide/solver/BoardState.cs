namespace Kickslide.Solver;

/// <summary>
/// Everything of a board that changes in play, and all that a snapshot holds: per mover slot
/// whether it is on the board, where its object stands, its facing and motion and, for a
/// goalkeeper, where on its route it is; which coins are left; and how the stage stands. Plain
/// arrays, so the rules step it and the snapshots copy it without a single allocation.
/// </summary>
internal sealed class BoardState
{
    public readonly bool[] Att;        // per mover slot
    public readonly float[] X, Z;      // world position of the entity's object
    public readonly sbyte[] Fx, Fz;    // facing, as a grid direction
    public readonly bool[] Mov;
    public readonly sbyte[] Mx, Mz;    // grid direction the velocity was made from (0 after a stop)
    public readonly sbyte[] Nx, Nz;    // signs of the normalised movement direction (kept after a stop)
    public readonly int[] Prev, Cur;   // keeper route indices
    public readonly bool[] CoinAtt;
    public bool Paused;
    public bool InTurn;
    public bool Won;
    public bool Lost;
    public long Frames;

    public BoardState(BoardLayout b)
    {
        var n = b.MoverEntity.Length;
        Att = new bool[n];
        X = new float[n];
        Z = new float[n];
        Fx = new sbyte[n];
        Fz = new sbyte[n];
        Mov = new bool[n];
        Mx = new sbyte[n];
        Mz = new sbyte[n];
        Nx = new sbyte[n];
        Nz = new sbyte[n];
        Prev = new int[n];
        Cur = new int[n];
        CoinAtt = new bool[b.CoinEntity.Length];
    }

    /// <summary>Takes one mover slot off the board, still and without a direction.</summary>
    public void DetachSlot(int s)
    {
        Mov[s] = false;
        Mx[s] = Mz[s] = 0;
        Nx[s] = Nz[s] = 0;
        Att[s] = false;
    }
}
