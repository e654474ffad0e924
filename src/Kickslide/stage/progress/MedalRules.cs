namespace Game.Progress;

/// <summary>
/// How many swipes earn which medal. Gold is par itself. The shipped stages are authored so that
/// their fair par equals their par, which would leave silver to hinted wins alone; so silver runs
/// to the fair par or a margin above par, whichever is wider, and bronze is anything beyond.
/// </summary>
public static class MedalRules
{
    /// <summary>The most swipes that still earn silver.</summary>
    public static int SilverLimit(int par, int? fairPar) => Math.Max(fairPar ?? par, par + Math.Max(2, (par + 1) / 2));

    /// <summary>
    /// The medal of a line of <paramref name="swipes"/> on a stage of that par; a hint caps it at
    /// silver. Without a known par (a board from outside the campaign) there is nothing to measure against.
    /// </summary>
    public static Medal For(int swipes, int? par, int? fairPar, bool hinted)
    {
        if (par is not { } p || p < 1) return Medal.None;
        var medal = swipes <= p ? Medal.Gold : swipes <= SilverLimit(p, fairPar) ? Medal.Silver : Medal.Bronze;
        return hinted && medal == Medal.Gold ? Medal.Silver : medal;
    }

    public static string Name(Medal medal) => medal switch
    {
        Medal.Gold => "gold",
        Medal.Silver => "silver",
        Medal.Bronze => "bronze",
        _ => "none",
    };
}
