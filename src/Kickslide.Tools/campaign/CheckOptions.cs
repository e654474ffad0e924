namespace Kickslide.Campaign;

/// <summary>The thresholds a stage is held to; the defaults are the campaign's.</summary>
public sealed record CheckOptions
{
    /// <summary>States one search may store before the check counts as not proven.</summary>
    public int MaxStates { get; init; } = 300_000;

    /// <summary>States the exploration behind the depth measures and the goalkeeper rule may store.</summary>
    public int DepthStates { get; init; } = 150_000;

    /// <summary>Distinct optimal lines a stage may have (orders of the same swipes count once).</summary>
    public int MaxOptimalLines { get; init; } = 2;

    /// <summary>Turns in which a ball moves, at least (not asked of the first level).</summary>
    public int MinBallTurns { get; init; } = 2;

    /// <summary>Share of the line's swipes that move no ball, at most (not asked of the first level).</summary>
    public double MaxWalkShare { get; init; } = 0.6;

    public int RandomTries { get; init; } = 200;
    public int RandomSwipes { get; init; } = 20;

    /// <summary>Share of random plays that may win, at most (not asked of the first level).</summary>
    public double MaxRandomWinShare { get; init; } = 0.10;

    /// <summary>How many swipes beyond par a line that picks up a coin may take.</summary>
    public int CoinSlack { get; init; } = 2;

    /// <summary>The first level teaches the slide itself: it is spared the ball-turn, walking and random-play checks.</summary>
    public bool FirstLevel { get; init; }

    public int Seed { get; init; } = 20261224;

    /// <summary>Also hold the stage to the design rules that go beyond soundness (a goalkeeper must shape the route, not only time it).</summary>
    public bool Design { get; init; } = true;
}
