using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;
using Game.Grid;
using Kickslide.Desktop.Editor;
using Kickslide.Desktop.Stage;
using Kickslide.Desktop.Verbs;
using Kickslide.Editor;
using Kickslide.Tests.Desktop;
using Kickslide.Tests.Fixtures;
using Xunit.Abstractions;

namespace Kickslide.Tests.Editor;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowDrivingCollection
{
    /// <summary>Tests that move the real pointer: another window under it would take the presses.</summary>
    public const string Name = "Window driving";
}

/// <summary>The editor in its window, driven by the real mouse and keyboard through xdotool, as an author would.</summary>
[Collection(WindowDrivingCollection.Name)]
public sealed class EditorWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _content = Path.Combine(Path.GetTempPath(), "kickslide-editor-window-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<string> _stderr = new();

    public EditorWindowTests(ITestOutputHelper output)
    {
        _output = output;
        foreach (var file in Directory.EnumerateFiles(Board.ContentDir, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(Board.ContentDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_content, recursive: true);

    private static readonly GridSize Size = new(3, 4);

    /// <summary>Where a cell shows in the 540×960 window, framed as the editor frames it.</summary>
    private static Vec2 PixelOf(GridPosition cell)
    {
        var (top, bottom) = EditorWindow.Band(540, 960);
        var world = new World();
        var obj = new SceneObject(world, "camera", world.AddScene("s", 0)) { Forward = StageFraming.Forward };
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        obj.Position = EditorFraming.CameraPosition(Size, 40f, 540f / 960f, top, bottom);
        return ScreenRay.ScreenOf(camera, new Vec2i(540, 960), ScreenRay.CentreOf(cell))!.Value;
    }

    [Kickslide.Tests.Desktop.KeyTapWindowTests.XdotoolFact]
    public void An_author_paints_a_stage_sees_its_par_plays_it_saves_it_and_the_saved_file_wins()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(EditVerb).Assembly.Location);
        foreach (var a in new[] { "edit", "--new", "3x4", "--content", _content, "--no-antialias" }) psi.ArgumentList.Add(a);
        using var editor = Process.Start(psi)!;
        var stdout = editor.StandardOutput.ReadToEndAsync();
        editor.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            _stderr.Enqueue(e.Data);
            _output.WriteLine(e.Data);
        };
        editor.BeginErrorReadLine();
        try
        {
            Assert.True(Xdotool("search --sync --onlyvisible --name \"^Kickslide editor$\""), "the editor window did not show");
            WaitFor("verdict no player");
            var window = WindowId();

            Key(window, "1");
            Click(window, new GridPosition(1, 0));
            Key(window, "2");
            Click(window, new GridPosition(1, 2));
            Key(window, "7");
            Click(window, new GridPosition(1, 3));
            WaitFor("verdict par 1");

            // Right click erases, Ctrl+Z brings it back.
            Click(window, new GridPosition(1, 2), button: 3);
            WaitFor("verdict no ball");
            Key(window, "ctrl+z");
            WaitFor("verdict par 1");

            // The board goes to the clipboard and comes back from it over an erased player.
            Key(window, "ctrl+c");
            WaitFor("copied KS1.");
            Click(window, new GridPosition(1, 0), button: 3);
            WaitFor("verdict no player");
            Key(window, "ctrl+v");
            WaitFor("pasted a board code");
            WaitFor("verdict par 1");

            // Unsaved work is not closed without asking; Esc keeps editing.
            Key(window, "ctrl+q");
            WaitFor("unsaved changes: asking before closing");
            Thread.Sleep(500);
            Assert.False(editor.HasExited, "the editor closed with unsaved changes");
            Key(window, "Escape");

            Key(window, "p");
            WaitFor("test play");
            Key(window, "Up");
            WaitFor("test play won in 1 swipes");
            WaitFor("editing");

            Key(window, "ctrl+shift+s");
            Thread.Sleep(300);
            Xdotool($"type --window {window} --delay 60 win_test");
            Thread.Sleep(300);
            Key(window, "Return");
            WaitFor("saved ");
            Key(window, "ctrl+q");
            Assert.True(editor.WaitForExit(30_000), "the editor did not close on Ctrl+Q");
        }
        finally
        {
            if (!editor.HasExited) editor.Kill(entireProcessTree: true);
        }
        Assert.Equal(0, editor.ExitCode);
        var report = DesktopProcess.LastJson(stdout.Result);
        Assert.Equal("win_test", report["name"]!.GetValue<string>());
        Assert.False(report["unsaved"]!.GetValue<bool>());
        Assert.StartsWith("par 1", report["verdict"]!.GetValue<string>());

        var saved = Path.Combine(_content, "grids", "win_test.json");
        var sim = DesktopProcess.Run("sim", saved, "--moves", "U", "--content", _content);
        Assert.True(sim.ExitCode == 0, sim.Stderr);
        Assert.Equal("won", DesktopProcess.LastJson(sim.Stdout)["outcome"]!.GetValue<string>());
    }

    private void WaitFor(string text, int seconds = 40)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (_stderr.Any(l => l.Contains("kickslide: " + text, StringComparison.Ordinal)))
            {
                // Each awaited line counts once, so the same text can be awaited again later.
                var kept = _stderr.ToList();
                var i = kept.FindIndex(l => l.Contains("kickslide: " + text, StringComparison.Ordinal));
                kept.RemoveRange(0, i + 1);
                while (_stderr.TryDequeue(out _)) { }
                foreach (var l in kept) _stderr.Enqueue(l);
                return;
            }
            Thread.Sleep(50);
        }
        Assert.Fail($"the editor never said \"{text}\"");
    }

    private static string WindowId()
    {
        var psi = new ProcessStartInfo("xdotool", "search --onlyvisible --name \"^Kickslide editor$\"") { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var id = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().Trim();
        p.WaitForExit(5000);
        return id;
    }

    private static void Click(string window, GridPosition cell, int button = 1)
    {
        var at = PixelOf(cell);
        Xdotool($"mousemove --window {window} {(int)at.X} {(int)at.Y}");
        Thread.Sleep(120);
        Xdotool($"mousedown {button}");
        Thread.Sleep(120);
        Xdotool($"mouseup {button}");
        Thread.Sleep(120);
    }

    // Without a window manager the keyboard follows the pointer: it stays over the window.
    private static void Key(string window, string keys)
    {
        Xdotool($"mousemove --window {window} 270 300");
        Xdotool($"keydown {keys}");
        Thread.Sleep(100);
        Xdotool($"keyup {keys}");
        Thread.Sleep(150);
    }

    private static bool Xdotool(string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardOutput = true })!;
            p.StandardOutput.ReadToEnd();
            return p.WaitForExit(30_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
