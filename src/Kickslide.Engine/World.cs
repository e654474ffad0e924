namespace Engine;

/// <summary>
/// One running engine: scenes, the frame clock, the main-thread queue and the frame loop.
/// Frame order: deferred work → input → every Tick → component updates → every LateTick →
/// tweens and animators. Rendering (desktop only) happens after <see cref="Frame"/>.
/// </summary>
public sealed class World
{
    private readonly List<Component?> _components = new();
    private readonly List<Scene> _scenes = new();
    private readonly List<IFrameHook> _inputHooks = new();
    private readonly List<ITickable> _tickables = new();
    private readonly List<ILateTickable> _lateTickables = new();
    private readonly List<IFrameHook> _postHooks = new();
    private bool _iterating;
    private int _holes;

    /// <param name="timeProvider">The timers' clock (<see cref="FrameTime.Provider"/>); the system clock when null.</param>
    /// <param name="calendar">The date's clock (<see cref="FrameTime.Calendar"/>); the timers' clock when null.</param>
    public World(TimeProvider? timeProvider = null, TimeProvider? calendar = null)
    {
        Time = new FrameTime(timeProvider ?? TimeProvider.System, calendar);
        ActiveScene = new Scene("Default", -1) { IsLoaded = true };
        _scenes.Add(ActiveScene);
        Tweens = new Tweening.TweenManager();
        AddPostHook(Tweens);
        SceneManager = new Scenes.SceneManager(this);
    }

    /// <summary>The world's tweens, advanced after every late tick.</summary>
    public Tweening.TweenManager Tweens { get; }

    /// <summary>Loads and unloads the scenes that scene builders describe.</summary>
    public Scenes.SceneManager SceneManager { get; }

    public FrameTime Time { get; }
    public MainThreadContext MainThread { get; } = new();
    public Scene ActiveScene { get; set; }
    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>
    /// While set, game time stands still: ticks, component updates, tweens and timers of the game are
    /// not run (an ad covering the game does this). Input hooks and post hooks marked as unscaled
    /// still run so the covering layer keeps working.
    /// </summary>
    public bool Suspended { get; set; }

    public bool IsDevelopmentBuild { get; set; }

    /// <summary>Set when the game asks to end (the pause menu's quit); the window or the script runner closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Sound output; silent unless the platform installs a device.</summary>
    public Audio.IAudioBackend Audio { get; set; } = new Audio.SilentAudio();

    /// <summary>Touch screen, pointer and keyboard of the platform.</summary>
    public Input.PlatformInput Input { get; } = new();

    /// <summary>Screen size in pixels (the window's, or a fixed size headless).</summary>
    public Vec2i ScreenSize { get; set; } = new(540, 960);

    public SceneObject CreateObject(string name, Scene? scene = null) => new(this, name, scene);

    public Scene AddScene(string name, int buildIndex = -1)
    {
        var s = new Scene(name, buildIndex) { IsLoaded = true };
        _scenes.Add(s);
        return s;
    }

    public Scene? GetScene(string name) => _scenes.FirstOrDefault(s => s.Name == name);

    public void RemoveScene(Scene scene)
    {
        scene.DestroyAll();
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (ActiveScene == scene) ActiveScene = _scenes.FirstOrDefault() ?? AddScene("Default");
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var s in _scenes)
        {
            var hit = s.FindWithTag(tag);
            if (hit is not null) return hit;
        }
        return null;
    }

    public void AddInputHook(IFrameHook hook) => _inputHooks.Add(hook);
    public void RemoveInputHook(IFrameHook hook) => _inputHooks.Remove(hook);
    public void AddPostHook(IFrameHook hook) => _postHooks.Add(hook);
    public void RemovePostHook(IFrameHook hook) => _postHooks.Remove(hook);
    /// <summary>What is ticked each frame, in order.</summary>
    public IReadOnlyList<ITickable> Tickables => _tickables;

    public void AddTickable(ITickable t) => _tickables.Add(t);
    public void RemoveTickable(ITickable t) => _tickables.Remove(t);
    public void AddLateTickable(ILateTickable t) => _lateTickables.Add(t);
    public void RemoveLateTickable(ILateTickable t) => _lateTickables.Remove(t);

    internal void Register(Component c)
    {
        if (c.UpdateSlot >= 0 || !c.WantsUpdate) return;
        c.UpdateSlot = _components.Count;
        _components.Add(c);
    }

    internal void Unregister(Component c)
    {
        if (c.UpdateSlot < 0) return;
        _components[c.UpdateSlot] = null;
        c.UpdateSlot = -1;
        _holes++;
        // Compacting on every removal made building or clearing a board quadratic in its entities;
        // the frame loop skips holes, so they are squeezed out once they make up half the list.
        if (!_iterating && _holes * 2 > _components.Count) Compact();
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < _components.Count; r++)
        {
            var c = _components[r];
            if (c is null) continue;
            c.UpdateSlot = w;
            _components[w++] = c;
        }
        _components.RemoveRange(w, _components.Count - w);
        _holes = 0;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds on the calling (main) thread.</summary>
    public void Frame(float deltaTime)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        MainThread.MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            Time.Advance(Suspended ? 0f : deltaTime);
            if (!Suspended) MainThread.Pump();

            Input.Gamepad.Advance();
            for (var i = 0; i < _inputHooks.Count; i++) _inputHooks[i].OnFrame(deltaTime);
            if (Suspended)
            {
                for (var i = 0; i < _postHooks.Count; i++)
                    if (_postHooks[i] is IUnscaledFrameHook) _postHooks[i].OnFrame(deltaTime);
                return;
            }

            for (var i = 0; i < _tickables.Count; i++) _tickables[i].Tick();

            _iterating = true;
            try
            {
                var count = _components.Count;
                for (var i = 0; i < count; i++)
                {
                    var c = _components[i];
                    if (c is null || !c.Live) continue;
                    if (!c.Started)
                    {
                        c.Started = true;
                        c.OnStart();
                        if (!c.Live) continue;
                    }
                    c.Update();
                }
            }
            finally
            {
                _iterating = false;
                Compact();
            }

            for (var i = 0; i < _lateTickables.Count; i++) _lateTickables[i].LateTick();
            for (var i = 0; i < _postHooks.Count; i++) _postHooks[i].OnFrame(Time.DeltaTime);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs <paramref name="action"/> as main-thread code of this world (its awaits resume on the frame loop).</summary>
    public void Invoke(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try { action(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }
}
