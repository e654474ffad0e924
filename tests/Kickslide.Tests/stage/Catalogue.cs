using Game.Settings;

namespace Kickslide.Tests.Stage;

/// <summary>Level catalogues for tests: stage counts per level, per league.</summary>
internal static class Catalogue
{
    /// <summary>Leagues Grass, Beach, … whose levels have the given numbers of stages.</summary>
    public static GameLevels Of(params int[][] leagues) => new()
    {
        StageDistance = 20f,
        Leagues = leagues.Select((levels, i) => new League
        {
            name = (League.Name)Math.Min(i, 1),
            groundTexture = $"ground{i}",
            Levels = levels.Select(n => new Level { Stages = Enumerable.Range(0, n).Select(_ => new Level.Stage()).ToList() }).ToList(),
        }).ToList(),
    };
}
