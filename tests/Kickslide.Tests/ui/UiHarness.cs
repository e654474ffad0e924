/*
 * Builds the game and UI scenes without a window for the UI tests and gives them handles on the
 * controllers and windows. Create wires the real installers together with fakes for ads,
 * analytics, feedback and the level controller, loads the game scene, runs one frame so the UI
 * scene binds, and empties the record. The fakes share one Recorder: they write each request to it
 * and read from it how they should answer. FixedGameState is shared too, so a test can change the
 * stage between signals and the fake level can move it on. Disposing the harness disposes the root
 * context.
 */
using Ads;
using Autofac;
using Engine;
using Engine.Container;
using Engine.Scenes;
using Engine.Signals;
using Engine.UI;
using Game;
using Game.Feedback;
using Game.Level;
using Game.Progress;
using Game.Signals;
using Game.UI;
using Installers;
using Integration.Analytics;

namespace Kickslide.Tests.UI;

/// <summary>
/// The game scene with its real base wiring and the real UI scene on top, headless: the level
/// service, ads, analytics and feedback are recording fakes so the tests see what the UI asked for.
/// </summary>
internal sealed class UiHarness : IDisposable
{
    private readonly GameContext _app;

    private UiHarness(HeadlessDriver driver, GameContext app, FixedGameState state, Recorder recorder)
    {
        Driver = driver;
        _app = app;
        State = state;
        Record = recorder;
    }

    public HeadlessDriver Driver { get; }
    public World World => Driver.World;
    public FixedGameState State { get; }
    public Recorder Record { get; }
    /// <summary>
    /// The context is looked up on each use and exists only once GameScene is loaded, so this
    /// property and those built on it work only after that.
    /// </summary>
    public GameContext Game => World.SceneManager.ContextOf("GameScene")!;
    public SignalBus Bus => Game.Resolve<SignalBus>();
    /// <summary>
    /// The controller is bound by its interfaces, so the cast is what gives tests members such as
    /// Windows and GetWindow.
    /// </summary>
    public UiController Ui => (UiController)Game.Resolve<IUiController>();
    public HudController Hud => (HudController)Ui.HudController!;
    public TutorialController Tutorial => (TutorialController)Ui.TutorialController!;
    public FailWindow Fail => Ui.GetWindow<FailWindow>()!;
    public VictoryWindow Victory => Ui.GetWindow<VictoryWindow>()!;
    public StartWindow Start => Ui.GetWindow<StartWindow>()!;
    public GameController GameController => Game.Resolve<GameController>();

    /// <summary>
    /// The defaults, level 3 of league 1, lie outside the two tutorial levels, so a test that does
    /// not ask for a hint gets none. Stage and level count from zero: stage 4 of 5 has no next
    /// stage, since 4 + 1 is not below 5.
    /// </summary>
    public static UiHarness Create(int stagesCount = 5, int stage = 0, int level = 3, int league = 1, bool development = false,
        bool rewarded = false)
    {
        var driver = new HeadlessDriver();
        driver.World.IsDevelopmentBuild = development;
        var state = new FixedGameState
        {
            StagesCount = stagesCount, CurrentStage = stage, CurrentLevel = level, CurrentLeague = league,
            CurrentLevelEndless = level, HasNextStage = stage + 1 < stagesCount, HasNextLevel = true,
        };
        var recorder = new Recorder { RewardGranted = rewarded };
        var content = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));
        // The fakes are installed after the core bindings because Autofac resolves the last
        // registration of a service.
        var app = GameContext.CreateRoot(driver.World, new CoreAppInstaller(content), new FakesInstaller(recorder));
        app.Start();
        driver.World.SceneManager.ProjectContext = app;
        // Both scenes are registered before the load, because the UI scene is loaded in the frame
        // that follows it.
        driver.World.SceneManager.Register(new TestGameScene(state, recorder));
        driver.World.SceneManager.Register(new UiSceneBuilder());
        driver.World.SceneManager.LoadSceneNow("GameScene");
        var harness = new UiHarness(driver, app, state, recorder);
        driver.RunFrame(); // the UI scene loads on the next frame
        // Failing here names the cause; otherwise a test would stop later on a null controller.
        if (harness.Ui.HudController is null) throw new InvalidOperationException("The UI scene did not bind.");
        // Requests and signals from start-up are dropped, so tests can compare whole lists or
        // count from zero.
        recorder.Clear();
        return harness;
    }

    public void Frames(int n) => Driver.RunFrames(n);

    public void Fire<T>(T signal) where T : class, new() => World.Invoke(() => Bus.Fire(signal));

    public void Fire<T>() where T : class, new() => Fire(new T());

    /// <summary>Clicks an active button by name through its listeners; fails the test if there is none.</summary>
    public void Click(string name)
    {
        // The two failures differ: no active button has the name, or one was found but refused the
        // click. No pointer is involved, so a button covered by something else can still be
        // clicked.
        var button = UiButtons.FindActive(World, name) ?? throw new Xunit.Sdk.XunitException($"No active button {name}.");
        Assert.True(button.Click(), $"{name} is not interactable");
    }

    /// <summary>
    /// Only buttons are looked up here; the name of another kind of object gives false. Use Find
    /// for those.
    /// </summary>
    public bool IsVisible(string name) => UiButtons.FindActive(World, name) is not null;

    /// <summary>
    /// Searches the UI scene only and returns the first match in root order. Hidden objects are
    /// found too, which lets tests assert that something is inactive.
    /// </summary>
    public SceneObject Find(string name)
    {
        foreach (var root in World.GetScene(UiController.UI_SCENE)!.RootObjects)
            if (root.FindInDescendants(name) is { } o) return o;
        throw new Xunit.Sdk.XunitException($"No object {name}.");
    }

    public void Dispose() => _app.Dispose();

    /// <summary>Everything the UI asked of the services around it, in order.</summary>
    public sealed class Recorder
    {
        /// <summary>
        /// Calls and Signals are separate lists: each keeps its own order, but the order between a
        /// call and a signal cannot be read from them.
        /// </summary>
        public List<string> Calls { get; } = new();
        public List<object> Signals { get; } = new();
        /// <summary>
        /// Read when a rewarded ad is asked for, so a test can change the answer between two
        /// clicks.
        /// </summary>
        public bool RewardGranted { get; set; }
        public bool Sfx { get; set; } = true;
        public bool Haptic { get; set; } = true;
        /// <summary>
        /// While false, the level fake raises no signals, so windows stay as the UI itself left
        /// them.
        /// </summary>
        public bool AnswerLikeTheLevelService { get; set; }

        /// <summary>
        /// Only the lists are emptied; the reward, sound, haptic and answer switches keep their
        /// values.
        /// </summary>
        public void Clear()
        {
            Calls.Clear();
            Signals.Clear();
        }

        /// <summary>
        /// The whole string must match, arguments included: "rewarded revive" counts, "rewarded"
        /// alone does not.
        /// </summary>
        public int Count(string call) => Calls.Count(c => c == call);
        public IEnumerable<T> Fired<T>() => Signals.OfType<T>();
    }

    /// <summary>
    /// Callbacks run inside the call, so the outcome of an ad is visible right after the click that
    /// asked for it. An interstitial is answered with false, a rewarded ad with the recorder's
    /// switch.
    /// </summary>
    private sealed class FakeAds : AdsService
    {
        private readonly Recorder _r;
        public FakeAds(Recorder r) => _r = r;

        public override void ShowInterstitial(Action<bool> callback, string place)
        {
            _r.Calls.Add($"interstitial {place}");
            callback(false);
        }

        public override void ShowRewarded(Action<bool> callback, string place)
        {
            _r.Calls.Add($"rewarded {place}");
            callback(_r.RewardGranted);
        }
    }

    private sealed class FakeAnalytics : GameAnalytics
    {
        private readonly Recorder _r;
        public FakeAnalytics(AnalyticsService analytics, SessionInfo session, IGameState state, Recorder r)
            : base(analytics, session, state) => _r = r;
        public override void StageFailed(int stageNumber, int undoClicks) => _r.Calls.Add($"stage_failed {stageNumber} {undoClicks}");
        /// <summary>
        /// The undo count is not written down, so it cannot be checked from the record, unlike in
        /// StageFailed.
        /// </summary>
        public override void StageCompleted(int stageNumber, int revivesCount, int undoClicks) =>
            _r.Calls.Add($"stage_completed {stageNumber} {revivesCount}");
        public override void StageSkip(int stageNumber) => _r.Calls.Add($"stage_skip {stageNumber}");
        public override void SettingsButton() => _r.Calls.Add("settings_button");
        public override void SoundsButton() => _r.Calls.Add("sounds_button");
        public override void VibroButton() => _r.Calls.Add("vibro_button");
    }

    /// <summary>
    /// One object serves both interfaces and keeps its switches in the recorder, so a change made
    /// through the settings side affects the next click sound.
    /// </summary>
    private sealed class FakeFeedback : IFeedbackController, ISettingsController
    {
        private readonly Recorder _r;
        public FakeFeedback(Recorder r) => _r = r;

        /// <summary>
        /// The value is stored before the call is recorded, and the entry uses C#'s bool text: "sfx
        /// := False".
        /// </summary>
        public bool IsSfxEnabled { get => _r.Sfx; set { _r.Sfx = value; _r.Calls.Add($"sfx := {value}"); } }
        public bool IsHapticEnabled { get => _r.Haptic; set { _r.Haptic = value; _r.Calls.Add($"haptic := {value}"); } }

        // The click of a button is heard only when sound is on at the moment it plays.
        public void Ui() => _r.Calls.Add(_r.Sfx ? "ui click (heard)" : "ui click (silent)");
        public void FailWindow() => _r.Calls.Add("fail sound");
        /// <summary>
        /// These do nothing and leave no entry, so play sounds do not disturb tests that compare
        /// the whole call list.
        /// </summary>
        public void Move() { }
        public void Push() { }
        public void Kill() { }
        public void Goal() { }
        public void Catch() { }
        public void ResetSfx() { }
        public void LevelCompleted() { }
    }

    /// <summary>
    /// Records what was asked; when <see cref="Recorder.AnswerLikeTheLevelService"/> is set it also
    /// answers with the signals the level service raises (stage rebuilt: StageLoaded; level
    /// started: StageLoaded then LevelCreated), so a test can follow the whole window flow.
    /// </summary>
    private sealed class FakeLevel : ILevelController
    {
        private readonly Recorder _r;
        private readonly FixedGameState _state;
        /// <summary>
        /// The bus and the UI controller come as functions because this object is created before
        /// the context that can resolve them.
        /// </summary>
        private readonly Func<SignalBus> _bus;
        private readonly Func<IUiController> _ui;

        public FakeLevel(Recorder r, FixedGameState state, Func<SignalBus> bus, Func<IUiController> ui)
        {
            _r = r;
            _state = state;
            _bus = bus;
            _ui = ui;
        }

        public void RestartStage()
        {
            _r.Calls.Add("level.RestartStage");
            // The request is recorded either way; only the answer depends on the switch.
            if (!_r.AnswerLikeTheLevelService) return;
            // The HUD is restored before StageLoaded goes out, so listeners find it already
            // showing. The controller is null until the UI scene has bound.
            _ui().HudController?.ShowMainHud(true);
            _ui().HudController?.ShowBottomBar(false);
            _bus().Fire(new StageLoaded { StageNumber = _state.CurrentStage });
        }

        public void RestartLevel()
        {
            _r.Calls.Add("level.RestartLevel");
            StartLevel();
        }

        public void LoadNextLevel()
        {
            _r.Calls.Add("level.LoadNextLevel");
            // The level advances even when answering is switched off. Both counters move together:
            // level 4 becomes 5, which the HUD shows as 6.
            _state.CurrentLevel++;
            _state.CurrentLevelEndless++;
            StartLevel();
        }

        private void StartLevel()
        {
            if (!_r.AnswerLikeTheLevelService) return;
            // The stage is reset before the signals, so listeners reading the state see 0.
            // StageLoaded must precede LevelCreated to keep the order of a real level start.
            _state.CurrentStage = 0;
            _bus().Fire(new StageLoaded { StageNumber = 0 });
            _bus().Fire(new LevelCreated());
        }

        public void NextStage() => _r.Calls.Add("level.NextStage");
        public void SetNewStage() => _r.Calls.Add("level.SetNewStage");
    }

    private sealed class FakesInstaller : IInstaller
    {
        private readonly Recorder _r;
        public FakesInstaller(Recorder r) => _r = r;

        public void InstallBindings(ContextBuilder b)
        {
            b.BindInstance<AdsService>(new FakeAds(_r));
            // The analytics fake is registered as a factory because its base class needs services
            // that only the finished container can supply; the ads fake needs nothing and is
            // passed as an instance.
            b.Builder.Register(c => new FakeAnalytics(c.Resolve<AnalyticsService>(), c.Resolve<SessionInfo>(), c.Resolve<IGameState>(), _r))
                .As<GameAnalytics>().SingleInstance();
        }
    }

    private sealed class TestGameScene : ISceneBuilder
    {
        private readonly FixedGameState _state;
        private readonly Recorder _r;

        public TestGameScene(FixedGameState state, Recorder r)
        {
            _state = state;
            _r = r;
        }

        public string Name => "GameScene";
        public int BuildIndex => 1;
        public string? ParentScene => null;

        /// <summary>
        /// The camera is needed: GameBindings binds the Camera found in this scene, and the UI
        /// canvas is expected to use it.
        /// </summary>
        public void Build(Scene scene, World world) => world.CreateObject("Main Camera", scene).AddComponent<Camera>();

        public IReadOnlyList<IInstaller> Installers(Scene scene) => new IInstaller[] { new BaseSceneInstaller(), new GameBindings(_state, _r) };

        private sealed class GameBindings : IInstaller
        {
            private readonly FixedGameState _state;
            private readonly Recorder _r;

            public GameBindings(FixedGameState state, Recorder r)
            {
                _state = state;
                _r = r;
            }

            public void InstallBindings(ContextBuilder b)
            {
                b.BindInstance<IGameState>(_state);
                var feedback = new FakeFeedback(_r);
                b.BindInstance<IFeedbackController>(feedback);
                b.BindInstance<ISettingsController>(feedback);
                // A one-element array serves as a slot that the two lambdas share. OnBuilt fills
                // it, so the fake level must not use its bus or UI before the context is built.
                var ctxRef = new GameContext?[1];
                b.BindInstance<ILevelController>(new FakeLevel(_r, _state, () => ctxRef[0]!.Resolve<SignalBus>(),
                    () => ctxRef[0]!.Resolve<IUiController>()));
                b.BindFoundInScene<Camera>();
                b.BindSingle<UiController>(Contract.Interfaces);
                b.OnBuilt(ctx =>
                {
                    ctxRef[0] = ctx;
                    var bus = ctx.Resolve<SignalBus>();
                    // Recording starts as soon as the context is built, so start-up signals are
                    // caught as well until Create clears them.
                    bus.Fired += s => _r.Signals.Add(s);
                });
            }
        }
    }
}
