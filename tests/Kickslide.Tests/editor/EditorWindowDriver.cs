using System.Collections.Concurrent;
using System.Diagnostics;
using Kickslide.Tests.Desktop;
using Engine;
using Game.Grid;
using Kickslide.Desktop.Editor;
using Kickslide.Desktop.Stage;
using Kickslide.Desktop.Verbs;
using Kickslide.Editor;
using Kickslide.Tests.Fixtures;
using Xunit.Abstractions;

namespace Kickslide.Tests.Editor;

/// <summary>
/// The editor started in its own process on a copy of the content folder, and driven by the real
/// mouse and keyboard through xdotool as an author would; it is followed through the lines it
/// writes on stderr ("kickslide: verdict par 5").
/// </summary>
public sealed class EditorWindowDriver : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly GridSize _size;
    private readonly ConcurrentQueue<string> _stderr = new();
    private Process? _editor;
    private Task<string>? _stdout;

    public EditorWindowDriver(ITestOutputHelper output, GridSize size, string prefix)
    {
        _output = output;
        _size = size;
        Content = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(Board.ContentDir, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content, Path.GetRelativePath(Board.ContentDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>The content folder the editor reads and writes.</summary>
    public string Content { get; }

    public Process Editor => _editor ?? throw new InvalidOperationException("the editor was not started");

    /// <summary>Everything the editor printed on stdout, once it has exited.</summary>
    public string Stdout => _stdout?.Result ?? "";

    /// <summary>Starts `edit ARGS --content CONTENT --no-antialias` and waits for its window; returns the window's id.</summary>
    public string Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(EditVerb).Assembly.Location);
        foreach (var a in new[] { "edit" }.Concat(args).Concat(new[] { "--content", Content, "--no-antialias" })) psi.ArgumentList.Add(a);
        _editor = Process.Start(psi)!;
        _stdout = _editor.StandardOutput.ReadToEndAsync();
        _editor.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            _stderr.Enqueue(e.Data);
            _output.WriteLine(e.Data);
        };
        _editor.BeginErrorReadLine();
        Assert.True(Xdotool.Run("search --sync --onlyvisible --name \"^Kickslide editor$\""), "the editor window did not show");
        return WindowId();
    }

    /// <summary>Waits until the editor says <paramref name="text"/>; each line said counts once, so the same text can be awaited again.</summary>
    public void WaitFor(string text, int seconds = 40)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            var kept = _stderr.ToList();
            var i = kept.FindIndex(l => l.Contains("kickslide: " + text, StringComparison.Ordinal));
            if (i >= 0)
            {
                kept.RemoveRange(0, i + 1);
                while (_stderr.TryDequeue(out _)) { }
                foreach (var l in kept) _stderr.Enqueue(l);
                return;
            }
            Thread.Sleep(50);
        }
        Assert.Fail($"the editor never said \"{text}\"");
    }

    public void Click(string window, GridPosition cell, int button = 1)
    {
        var at = PixelOf(cell);
        Xdotool.Run($"mousemove --window {window} {(int)at.X} {(int)at.Y}");
        Thread.Sleep(120);
        Xdotool.Run($"mousedown {button}");
        Thread.Sleep(120);
        Xdotool.Run($"mouseup {button}");
        Thread.Sleep(120);
    }

    // Without a window manager the keyboard follows the pointer: it stays over the window.
    public static void Key(string window, string keys)
    {
        Xdotool.Run($"mousemove --window {window} 270 300");
        Xdotool.Run($"keydown {keys}");
        Thread.Sleep(100);
        Xdotool.Run($"keyup {keys}");
        Thread.Sleep(150);
    }

    public static void Type(string window, string text)
    {
        Thread.Sleep(300);
        Xdotool.Run($"type --window {window} --delay 60 \"{text}\"");
        Thread.Sleep(300);
    }

    /// <summary>Where a cell shows in the 540×960 window, framed as the editor frames it.</summary>
    private Vec2 PixelOf(GridPosition cell)
    {
        var (top, bottom) = EditorWindow.Band(540, 960);
        var world = new World();
        var obj = new SceneObject(world, "camera", world.AddScene("s", 0)) { Forward = StageFraming.Forward };
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        obj.Position = EditorFraming.CameraPosition(_size, 40f, 540f / 960f, top, bottom);
        return ScreenRay.ScreenOf(camera, new Vec2i(540, 960), ScreenRay.CentreOf(cell))!.Value;
    }

    private static string WindowId() =>
        (Xdotool.Output("search --onlyvisible --name \"^Kickslide editor$\"") ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().Trim();

    public void Dispose()
    {
        if (_editor is { HasExited: false }) _editor.Kill(entireProcessTree: true);
        _editor?.Dispose();
        Directory.Delete(Content, recursive: true);
    }
}
