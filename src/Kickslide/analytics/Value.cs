namespace Integration.Analytics;

/// <summary>Fixed parameter values (the same texts as the rewarded ad placements).</summary>
public static class Value
{
    public const string Skip = "skip";
    public const string Revive = "revive";
}
