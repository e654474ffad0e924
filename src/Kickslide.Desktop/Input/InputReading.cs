using Engine.Input;

namespace Kickslide.Desktop.Input;

/// <summary>The devices as one poll found them.</summary>
internal sealed class InputReading
{
    public const int MaxTouches = 10;
    private const int MaxKeys = 64;
    public const int MaxChars = 32;

    public long Poll;
    public Vec2 Pointer;
    public bool Down;
    public bool Up;
    public bool Held;
    public bool SecondaryDown;
    public bool SecondaryUp;
    public bool SecondaryHeld;
    public float Wheel;
    /// <summary>Keys held at the poll and keys that sent a repeat since the last one, one bit per <see cref="Key"/>.</summary>
    public ulong HeldKeys;
    public ulong RepeatedKeys;
    public readonly int[] Chars = new int[MaxChars];
    public int CharCount;
    public readonly Touch[] Touches = new Touch[MaxTouches];
    public int TouchCount;
    public readonly int[] Keys = new int[MaxKeys];
    public int KeyCount;

    /// <summary>The window's fullscreen key came in this poll (kept out of the keys the game sees).</summary>
    public bool FullscreenToggled;

    public bool HasEdges
    {
        get
        {
            if (Down || Up || SecondaryDown || SecondaryUp || KeyCount > 0 || CharCount > 0 || RepeatedKeys != 0 || Wheel != 0) return true;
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

    public static ulong Bit(Key key) => 1UL << (int)key;

    public void AddChar(int c)
    {
        if (c <= 0 || CharCount == MaxChars) return;
        Chars[CharCount++] = c;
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
        SecondaryDown = other.SecondaryDown;
        SecondaryUp = other.SecondaryUp;
        SecondaryHeld = other.SecondaryHeld;
        Wheel = other.Wheel;
        HeldKeys = other.HeldKeys;
        RepeatedKeys = other.RepeatedKeys;
        CharCount = other.CharCount;
        Array.Copy(other.Chars, Chars, other.CharCount);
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
        var secondaryDown = SecondaryDown || later.SecondaryDown;
        var secondaryUp = SecondaryUp || later.SecondaryUp;
        var wheel = Wheel + later.Wheel;
        var repeated = RepeatedKeys | later.RepeatedKeys;
        var keys = KeyCount;
        Span<int> mine = stackalloc int[keys];
        Keys.AsSpan(0, keys).CopyTo(mine);
        var chars = CharCount;
        Span<int> typed = stackalloc int[chars];
        Chars.AsSpan(0, chars).CopyTo(typed);
        CopyFrom(later);
        Down = down;
        Up = up;
        SecondaryDown = secondaryDown;
        SecondaryUp = secondaryUp;
        Wheel = wheel;
        RepeatedKeys = repeated;
        foreach (var k in mine) AddKey(k);
        // Typed text keeps its order: what was typed first comes first.
        CharCount = 0;
        foreach (var c in typed) AddChar(c);
        for (var i = 0; i < later.CharCount; i++) AddChar(later.Chars[i]);
    }

    /// <summary>The same state once a step has seen it: no press, release, key, text or wheel, fingers that stay still.</summary>
    public void StripEdges()
    {
        Down = Up = false;
        SecondaryDown = SecondaryUp = false;
        Wheel = 0;
        RepeatedKeys = 0;
        KeyCount = 0;
        CharCount = 0;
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
