namespace Kickslide.Daily;

/// <summary>
/// The daily stage's own integer generator (SplitMix64). Every player must get the same board on
/// the same day on any system and any runtime, so nothing chosen may come from a library generator
/// whose sequence is free to change, or from floating point.
/// </summary>
public sealed class DailyRandom
{
    private ulong _state;

    public DailyRandom(ulong seed) => _state = seed;

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A number from 0 to <paramref name="n"/> − 1; the slight lean of a modulo does not matter here, only sameness does.</summary>
    public int Next(int n) => n <= 1 ? 0 : (int)(NextULong() % (ulong)n);

    public int Next(int min, int maxExclusive) => min + Next(maxExclusive - min);
}
