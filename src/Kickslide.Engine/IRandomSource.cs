namespace Engine;

/// <summary>Randomness for game code, injected so runs can be reproduced with a seed.</summary>
public interface IRandomSource
{
    /// <summary>Uniform integer in [minInclusive, maxExclusive).</summary>
    int Next(int minInclusive, int maxExclusive);

    /// <summary>Uniform number in [0, 1).</summary>
    double NextDouble();
}
