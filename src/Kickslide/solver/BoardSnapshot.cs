namespace Kickslide.Solver;

/// <summary>
/// A board state as a run of ints, so a search keeps millions of them in flat arrays and compares
/// them as keys: one word of stage flags, then per mover slot its flags, x and z (a goalkeeper adds
/// its two route indices), then the coins left as bits.
/// </summary>
internal static class BoardSnapshot
{
    // Per mover: flags, x, z; goalkeepers add their two route indices.
    public static int SlotInts(BoardLayout b, int s) => b.Kinds[b.MoverEntity[s]] == ModelKind.Keeper ? 5 : 3;

    /// <summary>Ints in one snapshot.</summary>
    public static int Size(BoardLayout b)
    {
        var n = 1 + (b.CoinEntity.Length + 31) / 32;
        for (var s = 0; s < b.MoverEntity.Length; s++) n += SlotInts(b, s);
        return n;
    }

    /// <summary>Offset of slot <paramref name="s"/>'s ints inside a snapshot.</summary>
    public static int SlotOffset(BoardLayout b, int s)
    {
        var o = 1;
        for (var i = 0; i < s; i++) o += SlotInts(b, i);
        return o;
    }

    public static void Save(BoardLayout b, BoardState st, int[] buf, int o)
    {
        buf[o++] = (st.Paused ? 1 : 0) | (st.InTurn ? 2 : 0) | (st.Won ? 4 : 0) | (st.Lost ? 8 : 0);
        // The arrays in locals: a search saves a state per turn tried.
        var (att, mov, x, z, prev, cur) = (st.Att, st.Mov, st.X, st.Z, st.Prev, st.Cur);
        var (fx, fz, mx, mz, nx, nz) = (st.Fx, st.Fz, st.Mx, st.Mz, st.Nx, st.Nz);
        for (var s = 0; s < att.Length; s++)
        {
            buf[o++] = (att[s] ? 1 : 0) | (mov[s] ? 2 : 0)
                | ((fx[s] + 1) << 2) | ((fz[s] + 1) << 4)
                | ((mx[s] + 1) << 6) | ((mz[s] + 1) << 8)
                | ((nx[s] + 1) << 10) | ((nz[s] + 1) << 12);
            buf[o++] = BitConverter.SingleToInt32Bits(x[s]);
            buf[o++] = BitConverter.SingleToInt32Bits(z[s]);
            if (SlotInts(b, s) == 3) continue;
            buf[o++] = prev[s];
            buf[o++] = cur[s];
        }
        var coins = st.CoinAtt;
        for (var w = 0; w < (coins.Length + 31) / 32; w++)
        {
            var bits = 0;
            for (var i = w * 32; i < Math.Min(coins.Length, w * 32 + 32); i++)
                if (coins[i]) bits |= 1 << (i - w * 32);
            buf[o++] = bits;
        }
    }

    public static void Load(BoardLayout b, BoardState st, int[] buf, int o)
    {
        var f = buf[o++];
        st.Paused = (f & 1) != 0;
        st.InTurn = (f & 2) != 0;
        st.Won = (f & 4) != 0;
        st.Lost = (f & 8) != 0;
        var (att, mov, x, z, prev, cur) = (st.Att, st.Mov, st.X, st.Z, st.Prev, st.Cur);
        var (fx, fz, mx, mz, nx, nz) = (st.Fx, st.Fz, st.Mx, st.Mz, st.Nx, st.Nz);
        for (var s = 0; s < att.Length; s++)
        {
            var g = buf[o++];
            att[s] = (g & 1) != 0;
            mov[s] = (g & 2) != 0;
            fx[s] = (sbyte)(((g >> 2) & 3) - 1);
            fz[s] = (sbyte)(((g >> 4) & 3) - 1);
            mx[s] = (sbyte)(((g >> 6) & 3) - 1);
            mz[s] = (sbyte)(((g >> 8) & 3) - 1);
            nx[s] = (sbyte)(((g >> 10) & 3) - 1);
            nz[s] = (sbyte)(((g >> 12) & 3) - 1);
            x[s] = BitConverter.Int32BitsToSingle(buf[o++]);
            z[s] = BitConverter.Int32BitsToSingle(buf[o++]);
            if (SlotInts(b, s) == 3) continue;
            prev[s] = buf[o++];
            cur[s] = buf[o++];
        }
        var coins = st.CoinAtt;
        for (var w = 0; w < (coins.Length + 31) / 32; w++)
        {
            var bits = buf[o++];
            for (var i = w * 32; i < Math.Min(coins.Length, w * 32 + 32); i++)
                coins[i] = (bits & (1 << (i - w * 32))) != 0;
        }
    }

    /// <summary>
    /// Rewrites a snapshot taken between turns so that states with the same future compare equal:
    /// a detached figure keeps nothing, and a resting player or ball forgets its facing and the
    /// direction of its last slide (the next push or swipe sets both afresh), unless some pusher
    /// has no facing of its own to hand on. Goalkeepers keep everything, to the bit.
    /// </summary>
    public static void Canonicalize(BoardLayout b, int[] buf, int o)
    {
        o++;
        var slots = b.MoverEntity.Length;
        for (var s = 0; s < slots; o += SlotInts(b, s), s++)
        {
            var g = buf[o];
            if ((g & 1) == 0)
            {
                for (var i = 0; i < SlotInts(b, s); i++) buf[o + i] = 0;
                continue;
            }
            var kind = b.Kinds[b.MoverEntity[s]];
            if ((g & 2) == 0 && kind is ModelKind.Player or ModelKind.Ball)
            {
                // fx, fz kept when facings matter; mx, mz are 0 at rest; nx, nz are never read at rest.
                var keep = b.FacingMatters ? (g & (0xF << 2)) : (1 << 2) | (1 << 4);
                buf[o] = 1 | keep | (1 << 6) | (1 << 8) | (1 << 10) | (1 << 12);
            }
        }
    }
}
