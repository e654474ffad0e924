namespace Game.Progress;

/// <summary>A single stage played on its own (tools, tests): stage 0, nothing after it.</summary>
public sealed class FixedGameState : IGameState
{
    public int CurrentLeague { get; set; }
    public int CurrentLevel { get; set; }
    public int CurrentLevelEndless { get; set; }
    public bool HasNextLevel { get; set; }
    public int CurrentStage { get; set; }
    public bool HasNextStage { get; set; }
    public int StagesCount { get; set; } = 1;

    public void SetNewLevelAndStage(int level, int stage)
    {
        CurrentLevel = level;
        CurrentStage = stage;
    }
}
