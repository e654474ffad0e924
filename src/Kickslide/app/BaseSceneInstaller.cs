/*
 * Registers with the container what a playing scene needs and connects the signal bus to the
 * controllers that react to it. InstallBindings only records registrations, then runs three
 * overridable steps for factories, the bus and the subscriptions. Work that needs resolved objects
 * is put into OnBuilt callbacks, which get the finished context. From then on a fired signal
 * reaches a controller through a small lambda, so the sender needs no reference to the receiver.
 */
using Ads;
using Autofac;
using Autofac.Features.AttributeFilters;
using Engine;
using Engine.Container;
using Engine.Signals;
using Game;
using Game.Ambient;
using Game.Collision;
using Game.Enity;
using Game.Entity;
using Game.Feedback;
using Game.Grid;
using Game.Input;
using Game.Level;
using Game.Signals;
using Game.CameraControl;
using Game.UI;
using Game.Undo;
using Integration.Analytics;
using Kickslide.App;
using Serialization;

namespace Installers;

/// <summary>
/// The bindings every playing scene shares: input direction, turn loop, collision, undo, grid
/// snapping, stage building and loading, camera, feedback, the factories, and the signal bus with
/// its game-side subscriptions.
/// </summary>
public class BaseSceneInstaller : IInstaller
{
    /// <summary>
    /// A derived installer can add bindings around the base call, or replace one of the three
    /// virtual steps at the end. The collision handlers are not such a step and come with every
    /// base call.
    /// </summary>
    public virtual void InstallBindings(ContextBuilder b)
    {
        b.BindSingle<DirectionController>(Contract.Interfaces);
        b.BindSingle<ScoreController>(eager: true);
        b.BindSingle<CoinPurse>();
        b.BindSingle<IComparer<IGameEntityController>, GameControllerComparator>();
        b.BindSingle<ICollisionController, CollisionController>();
        b.BindSingle<GameGridSnapper>(Contract.Interfaces);
        // Transient, unlike the singles around them: each resolve makes a new component, so state
        // held in one is not shared with another.
        b.BindTransient<MovementComponent>();
        b.BindTransient<UndoComponent>();
        b.BindSingle<ICameraController, CameraController>();
        // Registered on the Autofac builder directly to get attribute filtering, which lets key
        // attributes on constructor parameters choose between services of the same type.
        b.Builder.RegisterType<StageBuilder>().As<IStageBuilder>().WithAttributeFiltering().InstancePerDependency();
        b.BindSingle<GridDeserializer>();
        b.BindFoundInScene<Camera>();
        // The class itself must be exposed besides its interfaces, because BindSignals resolves
        // GameController by its concrete type.
        b.BindSingle<GameController>(Contract.InterfacesAndSelf);
        b.BindSingle<UndoController>(Contract.Interfaces);
        b.BindSingle<SettingsController>(Contract.Interfaces);
        b.BindSingle<FeedbackController>(Contract.Interfaces);
        BindCollisionHandlers(b);
        b.BindFoundInScene<AirAmbientController>();
        // The turn loop and the level lifecycle sit below ads, analytics and the ambience; they see
        // them through the shared interfaces, answered by whatever the enclosing contexts bound.
        b.BindGetter<IAirAmbient, AirAmbientController>(a => a);
        b.BindGetter<IInterstitialAds, AdsService>(a => a);
        b.BindGetter<IGameAnalytics, GameAnalytics>(a => a);
        b.BindSingle<ILiveBoards, LiveBoards>();
        b.BindSingle<IPieceDemos, PieceDemos>();

        BindFactories(b);
        DeclareSignals(b);
        BindSignals(b);
    }

    private static void BindCollisionHandlers(ContextBuilder b)
    {
        // The handlers share one service type, so Autofac can supply them together as a
        // collection; resolving a single ICollisionHandler would give just one.
        b.BindSingle<ICollisionHandler, TargetCatcherCollision>();
        b.BindSingle<ICollisionHandler, VictimKillerCollision>();
        b.BindSingle<ICollisionHandler, CollectableCollectorCollision>();
        b.BindSingle<ICollisionHandler, TargetGoalCollision>();
        b.BindSingle<ICollisionHandler, BouncerPusherCollision>();
        b.BindSingle<ICollisionHandler, DynamicSolidCollision>();
        b.BindSingle<ICollisionHandler, SolidSolidCollision>();
    }

    protected virtual void BindFactories(ContextBuilder b)
    {
        // Both resource factories have the same service type, and only the key tells arena from
        // grid. The keys are StageBuilder's own constants, so the two sides cannot drift apart.
        b.BindSingleKeyed<IFactory<string, SceneObject?>, ArenaResourceFactory>(StageBuilder.ARENA);
        b.BindSingleKeyed<IFactory<string, SceneObject?>, GridResourceFactory>(StageBuilder.GRID);
        b.BindSingle<IFactory<GridSize, IGameGrid>, JsonGridFactory>();
        b.BindSingle<IFactory<Type, IGameEntityController?>, GameEntityControllerFactory>();
    }

    protected virtual void DeclareSignals(ContextBuilder b)
    {
        // Made here, not by the container, so the signals are declared before anyone can resolve
        // the bus. An override must still bind a SignalBus, or the Resolve in BindSignals throws.
        var bus = new SignalBus();
        GameSignals.DeclareAll(bus);
        b.BindInstance(bus);
        // Tools that trace the game (the script runner) see every signal from the first one on.
        b.OnBuilt(ctx =>
        {
            // Optional: without a registered SignalTrace this is null and nothing listens to
            // Fired.
            var trace = ctx.ResolveOptional<SignalTrace>();
            if (trace is not null) bus.Fired += trace.Record;
        });
    }

    protected virtual void BindSignals(ContextBuilder b) => b.OnBuilt(ctx =>
    {
        var bus = ctx.Resolve<SignalBus>();
        // Lazy puts off building each controller until its first signal and then reuses the same
        // one. A failed resolve also sticks: Lazy rethrows that exception at later signals.
        var game = new Lazy<GameController>(ctx.Resolve<GameController>);
        var score = new Lazy<ScoreController>(ctx.Resolve<ScoreController>);
        // A scene may have no level controller. The null is kept as well, and the restart and load
        // signals below then do nothing.
        var level = new Lazy<ILevelController?>(ctx.ResolveOptional<ILevelController>);

        ctx.Own(bus.Subscribe<GameStarted>(_ => game.Value.OnStartGame()));
        ctx.Own(bus.Subscribe<GameOver>(_ => game.Value.OnGameOver()));
        var coins = new Lazy<CoinPurse>(ctx.Resolve<CoinPurse>);
        // One subscription for both receivers fixes their order: the game handles the stage's end
        // before the purse, and an exception in the first call keeps the second from running.
        ctx.Own(bus.Subscribe<StageCompleted>(_ =>
        {
            game.Value.OnStageCompleted();
            coins.Value.OnStageCompleted();
        }));
        ctx.Own(bus.Subscribe<RevertTurn>(s => game.Value.RevertTurn(s.Force)));
        ctx.Own(bus.Subscribe<ScoreCollected>(s => score.Value.OnCollectValue(s.Value)));
        ctx.Own(bus.Subscribe<RestartStage>(_ => level.Value?.RestartStage()));
        ctx.Own(bus.Subscribe<RestartLevel>(_ => level.Value?.RestartLevel()));
        ctx.Own(bus.Subscribe<LoadNextLevel>(_ => level.Value?.LoadNextLevel()));
        ctx.Own(bus.Subscribe<LevelCompleted>(_ => game.Value.OnLevelCompleted()));
        ctx.Own(bus.Subscribe<StageLoaded>(s =>
        {
            game.Value.OnStageLoaded(s.Grid);
            coins.Value.OnStageLoaded();
        }));
        ctx.Own(bus.Subscribe<LoadNextStage>(_ => level.Value?.NextStage()));
        ctx.Own(bus.Subscribe<SetNewStage>(_ => level.Value?.SetNewStage()));
        ctx.Own(bus.Subscribe<GoalReached>(s => game.Value.OnGoalReached(s.Target)));
        ctx.Own(bus.Subscribe<TargetCaught>(s => game.Value.OnTargetCaught(s.Target)));
        ctx.Own(bus.Subscribe<VictimKilled>(s => game.Value.OnVictimKilled(s.Target)));
        ctx.Own(bus.Subscribe<ItemCollected>(s => game.Value.OnItemCollected(s.Target)));
        ctx.Own(bus.Subscribe<InputMove>(s => game.Value.OnInputMove(s)));
    });
}
