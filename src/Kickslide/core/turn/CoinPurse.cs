using Engine;

namespace Game;

/// <summary>
/// The coins the player has won over all stages, kept in the preferences under "coins_total".
/// What a stage's coins gave counts once the stage is won: a coin picked up and then undone, or
/// on a stage that is lost or restarted, is not banked. The HUD shows the banked total plus what
/// the stage being played has collected so far.
/// </summary>
public sealed class CoinPurse
{
    public const string TOTAL_KEY = "coins_total";

    private readonly IPreferences _preferences;
    private readonly ScoreController _score;
    private bool _banked;

    public CoinPurse(IPreferences preferences, ScoreController score)
    {
        _preferences = preferences;
        _score = score;
    }

    /// <summary>The coins banked by won stages.</summary>
    public int Banked => Math.Max(0, _preferences.GetInt(TOTAL_KEY, 0));

    /// <summary>The banked coins and, until it is banked, what this stage has collected.</summary>
    public int Total => _banked ? Banked : Sum(Banked, StageCoins);

    private int StageCoins => (int)MathF.Round(Math.Max(0f, _score.Score));

    public void OnStageLoaded() => _banked = false;

    public void OnStageCompleted()
    {
        if (_banked) return;
        _banked = true;
        var won = StageCoins;
        if (won > 0) _preferences.SetInt(TOTAL_KEY, Sum(Banked, won));
    }

    // A total that would pass the largest int stays there rather than wrapping round to nothing.
    private static int Sum(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + b);
}
