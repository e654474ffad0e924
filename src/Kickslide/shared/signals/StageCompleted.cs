namespace Game.Signals;

public sealed record StageCompleted;
