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
    private bool _closeRequested;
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
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Null when a window can be opened here, else why not.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "no display: set DISPLAY (an X server, or Xvfb for a virtual one) to open the game window";
    }

    private sealed record Prepared(TextureImages Images, FontSet.FontData? Regular, FontSet.FontData? Bold, IAudioBackend Audio);

    private static Prepared Prepare(ContentStore content, DesktopHostOptions options)
    {
        var fonts = Task.Run(FontSet.Prepare);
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
            (hidden ? ConfigFlags.HiddenWindow : 0));
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException("the window could not be opened on this display");
        _open = true;
        Raylib.SetWindowMinSize(270, 480);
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

        while (!_closeRequested && !(Raylib.WindowShouldClose() && (_options.CanClose?.Invoke() ?? true)))
        {
            ApplyFrameRate(world);
            UpdateScreenSize(world);
            Input.Poll();
            var measuring = FrameCount >= _options.WarmupFrames;
            if (FrameCount == _options.WarmupFrames)
            {
                measureStart = clock.Elapsed.TotalMilliseconds;
                process.Refresh();
                cpuStart = process.TotalProcessorTime;
            }
            var bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = clock.Elapsed.TotalMilliseconds;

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
        };
    }

    private void ApplyFrameRate(World world)
    {
        var wanted = _options.Uncapped ? 0 : world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : 60;
        if (wanted == _appliedFps) return;
        _appliedFps = wanted;
        Raylib.SetTargetFPS(wanted);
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
