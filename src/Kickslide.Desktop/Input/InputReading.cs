using Engine.Input;

namespace Kickslide.Desktop.Input;

/// <summary>The devices as one poll found them.</summary>
internal sealed class InputReading
{
    public const int MaxTouches = 10;
    private const int MaxKeys = 64;

    public long Poll;
    public Vec2 Pointer;
    public bool Down;
    public bool Up;
    public bool Held;
    public readonly Touch[] Touches = new Touch[MaxTouches];
    public int TouchCount;
    public readonly int[] Keys = new int[MaxKeys];
    public int KeyCount;

    public bool HasEdges
    {
        get
        {
            if (Down || Up || KeyCount > 0) return true;
            for (var i = 0; i < TouchCount; i++)
                if (Touches[i].Phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled) return true;
            return false;
        }
    }

    public bool HasKey(int code)
    {
        for (var i = 0; i < KeyCount; i++)
            if (Keys[i] == code) return true;
        return false;
    }

    public void AddKey(int code)
    {
        if (code <= 0 || KeyCount == MaxKeys || HasKey(code)) return;
        Keys[KeyCount++] = code;
    }

    public bool HasFinger(int id)
    {
        for (var i = 0; i < TouchCount; i++)
            if (Touches[i].FingerId == id) return true;
        return false;
    }

    public void CopyFrom(InputReading other)
    {
        Poll = other.Poll;
        Pointer = other.Pointer;
        Down = other.Down;
        Up = other.Up;
        Held = other.Held;
        TouchCount = other.TouchCount;
        Array.Copy(other.Touches, Touches, other.TouchCount);
        KeyCount = other.KeyCount;
        Array.Copy(other.Keys, Keys, other.KeyCount);
    }

    /// <summary>
    /// Takes a later reading in without losing the edges of this one (only when too many
    /// readings wait): its state, and the presses and releases of both.
    /// </summary>
    public void MergeFrom(InputReading later)
    {
        var down = Down || later.Down;
        var up = Up || later.Up;
        var keys = KeyCount;
        Span<int> mine = stackalloc int[keys];
        Keys.AsSpan(0, keys).CopyTo(mine);
        CopyFrom(later);
        Down = down;
        Up = up;
        foreach (var k in mine) AddKey(k);
    }

    /// <summary>The same state once a step has seen it: no press, release or key, fingers that stay still.</summary>
    public void StripEdges()
    {
        Down = Up = false;
        KeyCount = 0;
        var kept = 0;
        for (var i = 0; i < TouchCount; i++)
        {
            var t = Touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            Touches[kept++] = t with { Phase = TouchPhase.Stationary };
        }
        TouchCount = kept;
    }
}
