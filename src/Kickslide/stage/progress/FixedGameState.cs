namespace Game.Progress;

/// <summary>A single stage played on its own (tools, tests): stage 0, nothing after it.</summary>
public sealed class FixedGameState : IGameState
{
    public int CurrentLevel { get; set; }
    public int CurrentStage { get; set; }
    public bool HasNextStage { get; set; }
    public int CurrentLevelEndless { get; set; }
}
