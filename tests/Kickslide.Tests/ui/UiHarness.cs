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
using Kickslide.App;

namespace Kickslide.Tests.UI;

/// <summary>
/// The game scene with its real base wiring and the real UI scene on top, headless. Analytics,
/// the switches and the feedback are the real services, recorded where they leave the game: the
/// events each back end receives, the sounds played, the haptics felt. The level service and the
/// ad network are recording stand-ins, so a test sees what the UI asked of them and decides the
/// ad's outcome.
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
    public GameContext Game => World.SceneManager.ContextOf("GameScene")!;
    public SignalBus Bus => Game.Resolve<SignalBus>();
    public UiController Ui => (UiController)Game.Resolve<IUiController>();
    public HudController Hud => (HudController)Ui.HudController!;
    public TutorialController Tutorial => (TutorialController)Ui.TutorialController!;
    public FailWindow Fail => Ui.GetWindow<FailWindow>()!;
    public VictoryWindow Victory => Ui.GetWindow<VictoryWindow>()!;
    public StartWindow Start => Ui.GetWindow<StartWindow>()!;
    public GameController GameController => Game.Resolve<GameController>();
    public MedalBook Medals => Game.Resolve<MedalBook>();
    public MedalTracker MedalTracker => World.SceneManager.ContextOf(UiController.UI_SCENE)!.Resolve<MedalTracker>();

    public static UiHarness Create(int stagesCount = 5, int stage = 0, int level = 3, int league = 1, bool development = false,
        bool rewarded = false, IInstaller? extra = null)
    {
        var driver = new HeadlessDriver();
        driver.World.IsDevelopmentBuild = development;
        var state = new FixedGameState
        {
            StagesCount = stagesCount, CurrentStage = stage, CurrentLevel = level, CurrentLeague = league,
            CurrentLevelEndless = level, HasNextStage = stage + 1 < stagesCount, HasNextLevel = true,
        };
        var recorder = new Recorder { RewardGranted = rewarded };
        driver.World.Audio = new RecordingAudio(recorder);
        var content = new ContentStore(Path.Combine(AppContext.BaseDirectory, "content"));
        // A player who knows every piece: no card stops play on a board with a piece new to a fresh player.
        var preferences = new MemoryPreferences();
        preferences.SetString(global::Game.UI.PieceCardController.PiecesMetKey, global::Game.UI.PieceCardController.AllMet);
        var app = GameBuilder.Headless(content, preferences: preferences)
            .Override(extra is null ? new IInstaller[] { new FakesInstaller(recorder) } : new[] { new FakesInstaller(recorder), extra }).BuildApp(driver.World);
        driver.World.SceneManager.Register(new TestGameScene(state, recorder));
        driver.World.SceneManager.Register(new UiSceneBuilder(ui => global::Game.Debug.DebugConsole.Build(ui)));
        driver.World.SceneManager.LoadSceneNow("GameScene");
        var harness = new UiHarness(driver, app, state, recorder);
        driver.RunFrame(); // the UI scene loads on the next frame, and the advertising id (which lets events out) arrives
        if (harness.Ui.HudController is null) throw new InvalidOperationException("The UI scene did not bind.");
        recorder.Clear();
        return harness;
    }

    public void Frames(int n) => Driver.RunFrames(n);

    public void Fire<T>(T signal) where T : class, new() => World.Invoke(() => Bus.Fire(signal));

    public void Fire<T>() where T : class, new() => Fire(new T());

    /// <summary>A swipe toward a world direction, as the player makes it: a stroke into the game's one touch source, taken next frame.</summary>
    public void Swipe(Vec3 direction) =>
        World.SceneManager.ProjectContext!.Resolve<Engine.Input.GameTouchSource>().StrokeToward(new Vec2(direction.X, direction.Z));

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
        public List<string> Calls { get; } = new();
        public List<object> Signals { get; } = new();
        public bool RewardGranted { get; set; }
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

    /// <summary>
    /// An analytics back end that writes each event as its name and the values of its own
    /// parameters ("stage_failed 3 4"); the common parameters every event carries are left out.
    /// </summary>
    private sealed class RecordingAnalytics(Recorder r) : IAnalytics
    {
        private static readonly HashSet<string> Common = new()
        {
            Param.AppVersion, Param.DeviceModel, Param.DeviceOs, Param.Device_idfa, Param.Country, Param.OpenDay,
            Param.OpenTimestamp, Param.EventTimestamp, Param.LevelNumber, Param.SessionId, Param.SecInGame,
        };

        public void Init() { }

        public void Track(string eventName, ParameterMap? parameters) =>
            r.Calls.Add(string.Join(' ', new[] { eventName }.Concat(
                (parameters ?? new ParameterMap()).Where(p => !Common.Contains(p.Key)).Select(p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)!))));

        public void OnApplicationPause(bool pauseStatus) { }
    }

    /// <summary>The sound card: every clip that starts playing ("sound ui_click").</summary>
    private sealed class RecordingAudio(Recorder r) : Engine.Audio.IAudioBackend
    {
        private int _voices;

        public int Play(string clip, float volume)
        {
            r.Calls.Add($"sound {clip}");
            return ++_voices;
        }

        public bool IsPlaying(int voice) => false;
        public void Stop(int voice) { }
        public float ClipLength(string clip) => 0.2f;
    }

    /// <summary>The haptics of the device: every feedback felt ("haptic Selection").</summary>
    private sealed class RecordingHaptics(Recorder r) : Engine.Haptics.IHapticFeedback
    {
        public void Generate(Engine.Haptics.HapticType type, bool allowVibrationFallback) => r.Calls.Add($"haptic {type}");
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

    private sealed class FakesInstaller(Recorder r) : IInstaller
    {
        public void InstallBindings(ContextBuilder b)
        {
            b.BindInstance<AdsService>(new FakeAds(r));
            b.Builder.RegisterInstance(new RecordingAnalytics(r)).As<IAnalytics>();
            b.BindInstance<Engine.Haptics.IHapticFeedback>(new RecordingHaptics(r));
            // The stored bests, in the preferences of the run (kept in memory).
            b.BindSingle<MedalBook>();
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

        public void Build(Scene scene, World world)
        {
            world.CreateObject("Main Camera", scene).AddComponent<Camera>();
            for (var i = 0; i < 2; i++) world.CreateObject(GameSceneInstaller.GLOBAL_SFX_SOURCE, scene).AddComponent<Engine.Audio.AudioSource>();
        }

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
                b.BindSingle<SettingsController>(Contract.Interfaces);
                b.BindAllFoundInScene<Engine.Audio.AudioSource>(s => s.GameObject.Name == GameSceneInstaller.GLOBAL_SFX_SOURCE);
                b.BindSingle<FeedbackController>(Contract.Interfaces);
                var ctxRef = new GameContext?[1];
                b.BindInstance<ILevelController>(new FakeLevel(_r, _state, () => ctxRef[0]!.Resolve<SignalBus>(),
                    () => ctxRef[0]!.Resolve<IUiController>()));
                b.BindFoundInScene<Camera>();
                b.BindSingle<UiController>(Contract.Interfaces);
                b.OnBuilt(ctx =>
                {
                    ctxRef[0] = ctx;
                    var bus = ctx.Resolve<SignalBus>();
                    bus.Fired += s => _r.Signals.Add(s);
                });
            }
        }
    }
}
