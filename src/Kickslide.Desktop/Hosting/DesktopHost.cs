using System.Diagnostics;
using Engine;
using Engine.Audio;
using Kickslide.Desktop.Audio;
using Kickslide.Desktop.Input;
using Kickslide.Desktop.Rendering;
using Raylib_cs;

namespace Kickslide.Desktop.Hosting;

/// <summary>
/// The desktop shell around a world: a resizable window, the frame loop at the game's target
/// rate with the world advanced in fixed steps, input and sound installed on the world, the 3D
/// scene and then the overlays drawn each frame. Any verb that needs a window runs its world
/// through one of these.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly ContentStore _content;
    private readonly DesktopHostOptions _options;
    private readonly Task<Prepared> _prepared;
    private IAudioBackend? _audio;
    private bool _open;
    private volatile bool _closeRequested;
    private TerminationSignals? _signals;
    private ScreenArea? _windowed;
    private World? _attached;
    private int _appliedFps = int.MinValue;

    public DesktopHost(ContentStore content, DesktopHostOptions? options = null)
    {
        _content = content;
        _options = options ?? new DesktopHostOptions();
        // Everything that needs no window is made while the window opens.
        _prepared = Task.Run(() => Prepare(content, _options));
    }

    public FontSet Fonts { get; } = new();
    public OverlayRegistry Overlays { get; } = new();
    public RaylibInput Input { get; } = new();
    public SceneRenderer? Renderer { get; private set; }
    public HostStats Stats { get; private set; } = new();

    /// <summary>The steps of the world being run (or run last); null before <see cref="Run"/>.</summary>
    public FixedStepClock? Clock { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Set by the caller while the game is in the background; frames then come at <see cref="DesktopHostOptions.BackgroundFrameRate"/>.</summary>
    public bool InBackground { get; set; }

    /// <summary>Whether the window covers its monitor now (F11 or Alt+Enter switch it).</summary>
    public bool IsFullscreen => _open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Set once a termination signal (SIGTERM, SIGINT) asked the window to close.</summary>
    public bool Terminated => _signals?.Received ?? false;
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Null when a window can be opened here, else why not.</summary>
    public static string? DisplayProblem() => Native.DisplayProbe.Problem();

    private sealed record Prepared(TextureImages Images, FontSet.FontData? Regular, FontSet.FontData? Bold, IAudioBackend Audio);

    private static Prepared Prepare(ContentStore content, DesktopHostOptions options)
    {
        var fonts = Task.Run(() => FontSet.Prepare(content.Root));
        var images = TextureImages.Make();
        var settingsFile = Path.Combine(Engine.Prefs.PreferencesLocation.ConfigDirectory(options.DataDir), Kickslide.App.GameApp.SettingsFileName);
        var audio = RaylibAudio.Open(content, AudioSettings.Load(content, settingsFile));
        var (regular, bold) = fonts.Result;
        return new Prepared(images, regular, bold, audio);
    }

    /// <summary>Opens the window and installs input, sound and screen size on <paramref name="world"/>.</summary>
    public void Open(World world)
    {
        OpenWindow();
        Attach(world);
    }

    /// <summary>
    /// Opens the window (it needs no world yet, so the world can be built meanwhile). A hidden
    /// window is made ready for drawing but not shown until <see cref="ShowWindow"/>: opening a
    /// window takes long, and a caller that may still refuse its input checks it meanwhile.
    /// </summary>
    public void OpenWindow(bool hidden = false)
    {
        if (_open) return;
        if (DisplayProblem() is { } problem) throw new DisplayUnavailableException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (_options.Antialias ? ConfigFlags.Msaa4xHint : 0) |
            (hidden ? ConfigFlags.HiddenWindow : 0) | (_options.HighDpi ? ConfigFlags.HighDpiWindow : 0));
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException(Native.DisplayProbe.WindowFailed());
        _open = true;
        // A logout or a kill from the terminal closes the window as its close button does, so
        // whatever the close saves is saved; the frame loop ends on the main thread.
        _signals = TerminationSignals.Register(RequestClose);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetWindowIcon();
        Raylib.SetExitKey(_options.ExitOnEscape ? KeyboardKey.Escape : KeyboardKey.Null);
        // A press and release between two polls would be lost to raylib's button state.
        MouseButtonEvents.Install();

        var prepared = _prepared.GetAwaiter().GetResult();
        Renderer = new SceneRenderer(prepared.Images);
        if (!Renderer.ShaderReady) Log.Warning("The lighting shader did not compile; the scene is drawn unlit.");
        Fonts.Load(prepared.Regular, prepared.Bold);
        _audio = prepared.Audio;
    }

    /// <summary>Shows a window opened hidden; does nothing to one already shown.</summary>
    public void ShowWindow()
    {
        if (_open && Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>The icon the task bar and the window switcher show; drawn, so there is no file to miss.</summary>
    private static void SetWindowIcon()
    {
        var icon = ProceduralTextures.IconImage(64);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Compiles the drawing shaders ahead of the first frame (use the wait for the world on it).</summary>
    public void WarmUpGraphics()
    {
        if (!_open || Renderer is null) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(SceneRenderer.SkyHorizon);
        Renderer.WarmUp();
        Fonts.Draw("Kickslide", new System.Numerics.Vector2(0, 0), 20f, Color.White);
        Raylib.DrawRectangleRounded(new Rectangle(0, 0, 10, 10), 0.5f, 4, Color.White);
        Rlgl.DrawRenderBatchActive();
        // No EndDrawing: nothing of this is ever shown; the first frame clears it.
    }

    /// <summary>Installs this window's input, sound and screen size on <paramref name="world"/>.</summary>
    public void Attach(World world)
    {
        if (_audio is not null) world.Audio = _audio;
        world.Input.Touch = Input;
        world.Input.Pointer = Input;
        world.Input.Keyboard = Input;
        world.Input.Clipboard = Input;
        world.Input.Gamepad.Device = new RaylibGamepad();
        _attached = world;
        UpdateScreenSize(world);
    }

    public void RequestClose() => _closeRequested = true;

    public bool CloseRequested => _closeRequested;

    /// <summary>
    /// Runs frames until the window is closed or <see cref="RequestClose"/> is called. A frame (one
    /// loop iteration) reads the input, runs the world's steps that the real time since the last
    /// frame holds (<see cref="FixedStepClock"/>: none on a fast display, several after a long frame)
    /// and draws the latest state once. <paramref name="beforeFrame"/> runs once a frame, after input
    /// is read and before the steps; <paramref name="beforeStep"/> before every step, where the
    /// step's input is to be seen; <paramref name="afterDraw"/> when everything is drawn, before the
    /// frame is shown (the place to read the screen).
    /// </summary>
    public void Run(World world, Action? beforeFrame = null, Action? afterDraw = null, Action? beforeStep = null)
    {
        OpenWindow();
        if (_attached != world) Attach(world);
        var steps = Clock = new FixedStepClock(world);
        Action step = () =>
        {
            Input.NextStep();
            beforeStep?.Invoke();
        };
        var process = Process.GetCurrentProcess();
        var clock = Stopwatch.StartNew();
        double updateMs = 0, drawMs = 0, firstFrameMs = 0, firstFrameCpuMs = 0, measureStart = 0;
        long allocated = 0, gameAllocated = 0, measured = 0;
        var cpuStart = TimeSpan.Zero;
        // Each frame's processor time and length, told apart by whether the still-scene cache served it.
        var kinds = new FrameKinds();
        var frameCpu = TimeSpan.Zero;
        var frameEnd = 0.0;

        while (!_closeRequested && !(Raylib.WindowShouldClose() && (_options.CanClose?.Invoke() ?? true)))
        {
            ApplyFrameRate(world);
            Input.Poll();
            if (Input.FullscreenToggled) ToggleFullscreen();
            NoteWindowedArea();
            UpdateScreenSize(world);
            var measuring = FrameCount >= _options.WarmupFrames;
            if (FrameCount == _options.WarmupFrames)
            {
                measureStart = clock.Elapsed.TotalMilliseconds;
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
            }
            var bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = clock.Elapsed.TotalMilliseconds;
            var cachedBefore = Renderer!.CachedFrames;

            beforeFrame?.Invoke();
            var g0 = GC.GetAllocatedBytesForCurrentThread();
            // The first frame runs one step, so the first picture is of a world that has started.
            steps.Advance(FrameCount == 0 ? steps.Step : Raylib.GetFrameTime(), step);
            var g1 = GC.GetAllocatedBytesForCurrentThread();
            var t1 = clock.Elapsed.TotalMilliseconds;

            Raylib.BeginDrawing();
            Renderer!.Draw(world, Width, Height);
            Overlays.DrawAll(world, Width, Height);
            afterDraw?.Invoke();
            var t2 = clock.Elapsed.TotalMilliseconds;
            var bytes1 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndDrawing();
            if (_options.FrameDelay > TimeSpan.Zero) Thread.Sleep(_options.FrameDelay);

            FrameCount++;
            if (measuring)
            {
                var cpu = ProcessCpu.Now();
                var end = clock.Elapsed.TotalMilliseconds;
                // The first measured frame has no start of its own: it sets the marks.
                if (frameEnd > 0) kinds.Add(Renderer.CachedFrames != cachedBefore, (cpu - frameCpu).TotalMilliseconds, end - frameEnd);
                frameCpu = cpu;
                frameEnd = end;
            }
            if (FrameCount == 1)
            {
                firstFrameMs = (DateTime.Now - process.StartTime).TotalMilliseconds;
                process.Refresh();
                firstFrameCpuMs = process.TotalProcessorTime.TotalMilliseconds;
            }
            if (!measuring) continue;
            measured++;
            updateMs += t1 - t0;
            drawMs += t2 - t1;
            allocated += bytes1 - bytes0;
            gameAllocated += g1 - g0;
        }

        process.Refresh();
        var seconds = measured > 0 ? (clock.Elapsed.TotalMilliseconds - measureStart) / 1000.0 : 0;
        var n = Math.Max(1, measured);
        Stats = new HostStats
        {
            Frames = FrameCount,
            Steps = steps.Steps,
            DroppedSeconds = steps.DroppedSeconds,
            MeasuredFrames = measured,
            Seconds = seconds,
            FramesPerSecond = seconds > 0 ? measured / seconds : 0,
            ProcessCpuMsPerFrame = measured > 0 ? (process.TotalProcessorTime - cpuStart).TotalMilliseconds / n : 0,
            UpdateMsPerFrame = updateMs / n,
            DrawMsPerFrame = drawMs / n,
            AllocatedBytesPerFrame = allocated / (double)n,
            GameAllocatedBytesPerFrame = gameAllocated / (double)n,
            FirstFrameMs = firstFrameMs,
            FirstFrameCpuMs = firstFrameCpuMs,
            PeakWorkingSetMb = process.PeakWorkingSet64 / (1024.0 * 1024.0),
            Cached = kinds.Cached,
            Uncached = kinds.Uncached,
        };
    }

    private void ApplyFrameRate(World world)
    {
        var wanted = _options.Uncapped ? 0 : world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : 60;
        if (InBackground && _options.BackgroundFrameRate > 0 && !_options.Uncapped) wanted = Math.Min(wanted, _options.BackgroundFrameRate);
        if (wanted == _appliedFps) return;
        _appliedFps = wanted;
        Raylib.SetTargetFPS(wanted);
    }

    /// <summary>Switches between the window and a borderless window over its whole monitor.</summary>
    public void ToggleFullscreen()
    {
        if (!_open) return;
        if (!IsFullscreen) NoteWindowedArea();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>The monitors as the desktop lays them out now.</summary>
    public static IReadOnlyList<ScreenArea> Screens()
    {
        var count = Raylib.GetMonitorCount();
        var screens = new List<ScreenArea>(count);
        for (var i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            var (w, h) = (Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (w > 0 && h > 0) screens.Add(new ScreenArea((int)p.X, (int)p.Y, w, h));
        }
        return screens;
    }

    /// <summary>Where the window is and how big, and whether it is fullscreen; the area is the windowed one.</summary>
    public WindowPlacement? Placement
    {
        get
        {
            if (!_open) return null;
            if (!IsFullscreen) NoteWindowedArea();
            return _windowed is { } area ? new WindowPlacement(area, IsFullscreen) : null;
        }
    }

    /// <summary>
    /// Puts the window where <paramref name="placement"/> says, moved and shrunk onto the screens
    /// there are now (a monitor that was unplugged leaves its window on the first one).
    /// </summary>
    public void Restore(WindowPlacement placement)
    {
        if (!_open) return;
        var fitted = placement.FitInto(Screens());
        if (IsFullscreen) Raylib.ToggleBorderlessWindowed();
        var a = fitted.Area;
        Raylib.SetWindowSize(a.Width, a.Height);
        Raylib.SetWindowPosition(a.X, a.Y);
        _windowed = a;
        if (fitted.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Remembers the windowed area while there is one, so fullscreen can be left back to it and it can be kept.</summary>
    private void NoteWindowedArea()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (w > 0 && h > 0) _windowed = new ScreenArea((int)p.X, (int)p.Y, w, h);
    }

    private void UpdateScreenSize(World world)
    {
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
        world.ScreenSize = new Vec2i(Width, Height);
    }

    /// <summary>Writes what is drawn so far as a PNG; call from the after-draw step.</summary>
    public static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // 2D drawing is batched; what is still queued must reach the screen before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            DisposeUnopened();
            return;
        }
        _open = false;
        _signals?.Dispose();
        Renderer?.Dispose();
        Fonts.Dispose();
        (_audio as IDisposable)?.Dispose();
        // Raylib keeps its window flags after the window closes, and the next window of this
        // process would open hidden too: a window refused before it was shown clears the flag
        // (mapped and destroyed at once, it is never drawn).
        if (Raylib.IsWindowState(ConfigFlags.HiddenWindow)) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.CloseWindow();
    }

    /// <summary>A host that never opened its window still has prepared sound to close.</summary>
    private void DisposeUnopened()
    {
        if (_prepared.IsCompletedSuccessfully) (_prepared.Result.Audio as IDisposable)?.Dispose();
    }
}
