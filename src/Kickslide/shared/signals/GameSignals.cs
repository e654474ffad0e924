/*
 * Registers the signal types of a game scene on a bus in a single call, so that the list is kept
 * in one place.
 */
using Engine.Signals;

namespace Game.Signals;

/// <summary>The signals of a game-scene bus, declared in this order.</summary>
public static class GameSignals
{
    /// <summary>
    /// Concrete records are declared, not the shared BaseTargetSignal or IInputEvent: GoalReached,
    /// TargetCaught, VictimKilled and ItemCollected each get a declaration of their own although
    /// they carry the same Target.
    /// </summary>
    public static void DeclareAll(SignalBus bus)
    {
        bus.DeclareSignal<GameStarted>();
        bus.DeclareSignal<GamePaused>();
        bus.DeclareSignal<GameOver>();
        bus.DeclareSignal<StageCompleted>();
        bus.DeclareSignal<RevertTurn>();
        bus.DeclareSignal<ScoreCollected>();
        bus.DeclareSignal<RestartStage>();
        bus.DeclareSignal<RestartLevel>();
        bus.DeclareSignal<LoadNextLevel>();
        bus.DeclareSignal<LevelCompleted>();
        bus.DeclareSignal<LevelCreated>();
        bus.DeclareSignal<StageLoaded>();
        bus.DeclareSignal<LoadNextStage>();
        bus.DeclareSignal<SetNewStage>();
        bus.DeclareSignal<GoalReached>();
        bus.DeclareSignal<TargetCaught>();
        bus.DeclareSignal<VictimKilled>();
        bus.DeclareSignal<ItemCollected>();
        bus.DeclareSignal<InputMove>();
    }
}
