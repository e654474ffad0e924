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
using Kickslide.Tests.Verbs;
using Xunit.Abstractions;

namespace Kickslide.Tests.Editor;

/// <summary>
/// A stage of the campaign edited in the window: taken out (Ctrl+Shift+L, asked first), placed
/// again (Ctrl+L), and saved over (Ctrl+S) only when the campaign still passes validate.
/// </summary>
[Collection(WindowDrivingCollection.Name)]
public sealed class EditorCampaignWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _content = Path.Combine(Path.GetTempPath(), "kickslide-editor-campaign-" + Guid.NewGuid().ToString("N"));
    private readonly ConcurrentQueue<string> _stderr = new();

    public EditorCampaignWindowTests(ITestOutputHelper output)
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

    // gr5s2: 6×9, the ball on 1,7; stage 3 of level 6 of league 1.
    private static readonly GridSize Size = new(6, 9);

    [Kickslide.Tests.Desktop.KeyTapWindowTests.XdotoolFact]
    public void A_campaign_stage_is_taken_out_placed_again_and_saved_over_only_while_the_campaign_passes()
    {
        var campaign = PlaceVerbTests.Snapshot(_content);
        var grid = Path.Combine(_content, "grids", "gr5s2.json");
        var template = File.ReadAllBytes(grid);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(EditVerb).Assembly.Location);
        foreach (var a in new[] { "edit", "gr5s2", "--content", _content, "--no-antialias" }) psi.ArgumentList.Add(a);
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
            WaitFor("verdict par 5");
            var window = WindowId();

            Key(window, "ctrl+shift+l");
            WaitFor("asking before taking gr5s2 out of the campaign");
            Key(window, "Return");
            WaitFor("unplaced: gr5s2 is no longer stage 3 of level 6 of league 1");
            Assert.DoesNotContain("\"gr5s2\"", File.ReadAllText(Path.Combine(_content, "settings", "GameLevels.json")));
            Assert.DoesNotContain("\"gr5s2\"", File.ReadAllText(Path.Combine(_content, "levels", "Solutions.json")));

            Key(window, "ctrl+l");
            Thread.Sleep(300);
            Xdotool($"type --window {window} --delay 60 \"1 6 3\"");
            Thread.Sleep(300);
            Key(window, "Return");
            WaitFor("placed: gr5s2 is now stage 3 of level 6 of league 1");
            Assert.Equal(campaign, PlaceVerbTests.Snapshot(_content));

            // Without its ball the stage has no win: the save is refused and the old file kept.
            Click(window, new GridPosition(1, 7), button: 3);
            WaitFor("verdict no ball");
            Key(window, "ctrl+s");
            WaitFor("not saved: gr5s2 is stage 3 of level 6 of league 1 and the campaign would fail validate: gr5s2: the stored line \"U U L U R\" does not win in the turn loop");
            Assert.Equal(template, File.ReadAllBytes(grid));
            Assert.Equal(campaign, PlaceVerbTests.Snapshot(_content));

            Key(window, "ctrl+z");
            WaitFor("verdict par 5");
            Key(window, "ctrl+s");
            WaitFor($"saved {grid} and proved it again: par 5");
            Key(window, "ctrl+q");
            Assert.True(editor.WaitForExit(30_000), "the editor did not close on Ctrl+Q: the save left it dirty");
        }
        finally
        {
            if (!editor.HasExited) editor.Kill(entireProcessTree: true);
        }
        Assert.Equal(0, editor.ExitCode);
        Assert.Equal(campaign, PlaceVerbTests.Snapshot(_content));
        var validate = DesktopProcess.Run("validate", "--content", _content);
        Assert.True(validate.ExitCode == 0, validate.Stderr);
    }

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

    private void WaitFor(string text, int seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            var kept = _stderr.ToList();
            var i = kept.FindIndex(l => l.Contains("kickslide: " + text, StringComparison.Ordinal));
            if (i >= 0)
            {
                // Each awaited line counts once, so the same text can be awaited again later.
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
