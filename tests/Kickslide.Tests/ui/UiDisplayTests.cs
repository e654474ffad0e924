using System.Diagnostics;
using Kickslide.Tests.Desktop;

namespace Kickslide.Tests.UI;

/// <summary>
/// The interface in a real window: every window drawn at several window sizes (the pictures are
/// written for people to look at), checked at a few meaningful pixels, and clicked through with
/// the real mouse where xdotool is available. Each window is a class of its own so the windows are
/// drawn side by side, each in a process of its own (one window per process).
///
/// The sizes: 400×700 (narrower than the reference shape) and 540×960 (the reference size) for
/// every window, and 1440×2560 for every window too: only there is all of a window's text drawn
/// above the size the fonts are loaded at (72 px; the smallest text is 26 reference pixels, ×2.67)
/// and every curve cut into its most segments. 1080×1920 is the same layout as those two at a
/// scale between them and shows nothing 1440×2560 does not, so it is not drawn.
/// </summary>
internal static class UiWindowProcess
{
    public static void Draw(Xunit.Abstractions.ITestOutputHelper output, string window, int width, int height)
    {
        output.WriteLine($"Pictures of every window go to {UiWindowPictures.ShotDir}.");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(UiWindowProcess).Assembly.Location);
        psi.ArgumentList.Add(UiWindowPictures.Verb);
        psi.ArgumentList.Add(window);
        psi.ArgumentList.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{width}x{height}"));
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{window} at {width}x{height}: the drawing process did not finish in two minutes");
        }
        if (stdout.Result.Length > 0) output.WriteLine(stdout.Result);
        Assert.True(p.ExitCode == 0, $"{window} at {width}x{height}: {stderr.Result}");
    }
}

public sealed class TutorialHudDisplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [DisplayTheory, InlineData(400, 700), InlineData(540, 960), InlineData(1440, 2560)]
    public void The_tutorial_hud_is_drawn_legibly_with_its_orange_skip_button(int width, int height) =>
        UiWindowProcess.Draw(output, "hud-tutorial", width, height);
}

public sealed class SettingsHudDisplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [DisplayTheory, InlineData(400, 700), InlineData(540, 960), InlineData(1440, 2560)]
    public void The_hud_with_its_settings_open_is_drawn(int width, int height) =>
        UiWindowProcess.Draw(output, "hud-settings", width, height);
}

public sealed class FirstStageFailDisplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [DisplayTheory, InlineData(400, 700), InlineData(540, 960), InlineData(1440, 2560)]
    public void The_fail_window_of_a_first_stage_is_a_white_panel_over_the_veiled_board(int width, int height) =>
        UiWindowProcess.Draw(output, "fail-first-stage", width, height);
}

public sealed class CountdownFailDisplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [DisplayTheory, InlineData(400, 700), InlineData(540, 960), InlineData(1440, 2560)]
    public void The_fail_window_with_its_countdown_is_drawn(int width, int height) =>
        UiWindowProcess.Draw(output, "fail-countdown", width, height);
}

public sealed class VictoryDisplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [DisplayTheory, InlineData(400, 700), InlineData(540, 960), InlineData(1440, 2560)]
    public void The_victory_window_is_drawn_with_its_green_continue_button_and_the_stages_medals(int width, int height) =>
        UiWindowProcess.Draw(output, "victory", width, height);
}

public sealed class LeagueMapDisplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [DisplayTheory, InlineData(400, 700), InlineData(540, 960), InlineData(1440, 2560)]
    public void The_league_map_shows_the_medals_of_reached_levels_and_greys_the_locked_ones(int width, int height) =>
        UiWindowProcess.Draw(output, "league-map", width, height);
}

public sealed class StartDisplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [DisplayTheory, InlineData(400, 700), InlineData(540, 960), InlineData(1440, 2560)]
    public void The_start_window_is_drawn_on_top_with_its_green_button(int width, int height) =>
        UiWindowProcess.Draw(output, "start", width, height);
}

public sealed class DebugConsoleDisplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [DisplayTheory, InlineData(400, 700), InlineData(540, 960), InlineData(1440, 2560)]
    public void The_debug_console_is_drawn(int width, int height) =>
        UiWindowProcess.Draw(output, "debug-console", width, height);
}

/// <summary>
/// The real mouse moves the one pointer of the display: the clicks take their turn with the other
/// tests that drive windows, when no other window can come up over this one.
/// </summary>
[Collection(Kickslide.Tests.Editor.WindowDrivingCollection.Name)]
public sealed class MouseClickDisplayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [DisplayFact]
    public void The_victory_and_fail_windows_answer_real_mouse_clicks() =>
        UiWindowProcess.Draw(output, UiWindowPictures.MouseClicks, 540, 960);
}
