using Engine.Container;
using Engine.Signals;
using Game.Signals;

namespace Game.UI;

/// <summary>
/// The UI scene's context: the HUD as a service (read from the UI controller) and the UI-side
/// signal subscriptions, which end with the scene.
/// </summary>
public sealed class UiInstaller : IInstaller
{
    public void InstallBindings(ContextBuilder b)
    {
        b.BindGetter<IHudController, IUiController>(ui =>
            ui.HudController ?? throw new InvalidOperationException("The HUD is not bound yet."));
        // Scene objects are built inactive so they wake with their services injected, as authored
        // scenes do; this turns them on once the context has injected them.
        b.BindSingle<UiSceneActivator>(Contract.Interfaces);
        b.BindSingle<SwipeCounter>();
        b.BindSingle<HintService>();
        b.BindSingle<MedalTracker>();
        b.BindSingle<IPieceCardsOpener, PieceCardsOpener>();
        BindSignals(b);
    }

    private static void BindSignals(ContextBuilder b) => b.OnBuilt(ctx =>
    {
        var bus = ctx.Resolve<SignalBus>();
        IUiController Ui() => ctx.Resolve<IUiController>();
        LossBanner? Banner() => ctx.Scene?.RootObjects.Select(r => r.GetComponentInChildren<LossBanner>(includeInactive: true)).FirstOrDefault(b => b is not null);
        PieceCardController? Cards() => ctx.Scene?.RootObjects.Select(r => r.GetComponentInChildren<PieceCardController>(includeInactive: true)).FirstOrDefault(c => c is not null);

        ctx.Own(bus.Subscribe<GamePaused>(s => Ui().OnGamePaused(s.IsPaused)));
        ctx.Own(bus.Subscribe<GameOver>(_ => Ui().OpenFailWindow()));
        ctx.Own(bus.Subscribe<LevelCompleted>(_ => Ui().OpenVictoryWindow()));
        var medals = new Lazy<MedalTracker>(ctx.Resolve<MedalTracker>);
        ctx.Own(bus.Subscribe<LevelCreated>(_ =>
        {
            medals.Value.OnLevelCreated();
            Ui().OnLevelCreated();
        }));
        ctx.Own(bus.Subscribe<StageCompleted>(s => medals.Value.OnStageCompleted(s.Skipped)));
        // The swipe counter and the hint follow the board after the turn loop's own handlers (its
        // context subscribed first), so they see what it made of each swipe and undo.
        var swipes = new Lazy<SwipeCounter>(ctx.Resolve<SwipeCounter>);
        var hints = new Lazy<HintService>(ctx.Resolve<HintService>);
        ctx.Own(bus.Subscribe<StageLoaded>(s =>
        {
            medals.Value.NoteHint();
            Ui().OnStageLoaded(s.StageNumber);
            Banner()?.Hide();
            Cards()?.OnStageLoaded();
            swipes.Value.OnStageLoaded();
            medals.Value.OnStageLoaded();
            hints.Value.OnBoardChanged();
        }));
        ctx.Own(bus.Subscribe<GoalReached>(_ => Ui().OnStageProgress()));
        // Every loss says why before the fail window shows; a board built or put back again clears it.
        static Vec3? Where(BaseTargetSignal s) => (s.Target as Engine.Component)?.GameObject.Position;
        ctx.Own(bus.Subscribe<TargetCaught>(s => Banner()?.OnTargetCaught(Where(s))));
        ctx.Own(bus.Subscribe<VictimKilled>(s => Banner()?.OnVictimKilled(Where(s))));
        ctx.Own(bus.Subscribe<InputMove>(s =>
        {
            Ui().OnInput(s);
            medals.Value.NoteHint();
            swipes.Value.OnInputMove();
            hints.Value.OnBoardChanged();
        }));
        ctx.Own(bus.Subscribe<RevertTurn>(_ =>
        {
            medals.Value.NoteHint();
            Banner()?.Hide();
            swipes.Value.OnRevertTurn();
            hints.Value.OnBoardChanged();
        }));
    });
}
