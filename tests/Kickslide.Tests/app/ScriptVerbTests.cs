/*
 * Runs the desktop program headless on small scripts and judges it by its exit code, its error
 * text and the JSON lines it prints. The Run helper writes the script to a temporary folder, calls
 * the program in process and parses its standard output, where signal lines come first and a
 * summary comes last. Scripts that cannot be read must fail before the game starts, while a
 * command that fails in play is reported by its line. Runs made by one test use the same data
 * folder, and the folder goes when the test instance is disposed.
 */
using System.Text.Json.Nodes;
using Engine.Prefs;
using Kickslide.App;
using Kickslide.Desktop;

namespace Kickslide.Tests.App;

public sealed class ScriptVerbTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickslide-script-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Run writes its script straight into this folder, and File.WriteAllText does not create
    /// missing folders.
    /// </summary>
    public ScriptVerbTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; that leaves a folder behind
        // but does not fail the test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Extra arguments go after the fixed ones. Each non-empty output line must parse as a JSON
    /// object, so stray text on standard output breaks the test here.
    /// </summary>
    private (int Code, List<JsonObject> Lines, string Err) Run(string script, params string[] extra)
    {
        var path = Path.Combine(_dir, "run.script");
        File.WriteAllText(path, script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var args = new List<string> { "--headless", "--script", path, "--data-dir", Path.Combine(_dir, "data") };
        args.AddRange(extra);
        var code = Program.Run(args, stdout, stderr);
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        return (code, lines, stderr.ToString());
    }

    [Theory]
    [InlineData("jump 3", "run.script:1: unknown command \"jump\"")]
    [InlineData("wait 1\nswipe X", "run.script:2: swipe needs U, D, L or R")]
    [InlineData("# comment\n\nwait -1", "run.script:3: wait needs a number of seconds from 0 to 3600, not \"-1\"")]
    [InlineData("wait NaN", "run.script:1: wait needs a number of seconds")]
    [InlineData("wait 1\nwait Infinity", "run.script:2: wait needs a number of seconds")]
    [InlineData("wait -Infinity", "run.script:1: wait needs a number of seconds")]
    [InlineData("wait 3600.5", "run.script:1: wait needs a number of seconds")]
    [InlineData("wait 1e308", "run.script:1: wait needs a number of seconds")]
    [InlineData("wait 1e999", "run.script:1: wait needs a number of seconds")]
    [InlineData("wait", "run.script:1: wait takes one argument")]
    [InlineData("focus maybe", "run.script:1: focus needs lost or gained")]
    [InlineData("quit now", "run.script:1: quit takes no argument")]
    [InlineData("key Escap", "run.script:1: key needs a key name")]
    [InlineData("key 42", "run.script:1: key needs a key name")]
    [InlineData("key Shift+", "run.script:1: key needs a key name")]
    [InlineData("key", "run.script:1: key takes one argument")]
    public void A_script_error_names_its_line_and_exits_2_before_anything_runs(string script, string message)
    {
        var (code, lines, err) = Run(script);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
        // No signal and no summary may appear, even when a good line such as "wait 1" comes before
        // the bad one.
        Assert.Empty(lines);
    }

    [Fact]
    public void Key_lines_work_the_pause_menu_as_the_window_s_keys_do_and_the_summary_names_what_is_open()
    {
        // Escape opens the menu: the swipe under it is dropped and the summary says it is open.
        var (code, lines, err) = Run("wait 4\nkey Escape\nswipe R\nwait 1");
        Assert.True(code == 0, err);
        Assert.DoesNotContain(lines, l => l["signal"]?.GetValue<string>() == "InputMove");
        var windows = lines[^1]["summary"]!["windows"]!;
        Assert.True(windows["PauseMenu"]!.GetValue<bool>());
        // Resume (Enter on the focused entry), and the very next swipe moves the board.
        Assert.Contains(Run("wait 4\nkey Escape\nkey Enter\nswipe R\nwait 1").Lines, l => l["signal"]?.GetValue<string>() == "InputMove");
        // The run just above is used only for its own assertion, so windows and lines still hold
        // the first run, the one that ended with the menu open.
        Assert.False(windows["SettingsPanel"]!.GetValue<bool>());
        // The menu opens with its resume entry focused, which is why Enter alone resumes and one
        // Down reaches the restart entry.
        Assert.Equal("ResumeButton", lines[^1]["summary"]!["focused"]!.GetValue<string>());

        // Down to "restart stage", Enter: the menu closes and the stage restarts, and the HUD's
        // keys work again (O opens the settings panel).
        (code, lines, err) = Run("wait 4\nkey Esc\nkey Down\nkey Enter\nwait 0.5\nkey O\nwait 0.1");
        Assert.True(code == 0, err);
        Assert.Contains(lines, l => l["signal"]?.GetValue<string>() == "RestartStage");
        windows = lines[^1]["summary"]!["windows"]!;
        Assert.False(windows["PauseMenu"]!.GetValue<bool>());
        // The panel opens only if O is heard by the HUD, so this shows that the closed menu no
        // longer takes the keys.
        Assert.True(windows["SettingsPanel"]!.GetValue<bool>());

        // Shift+Tab wraps round to quit, the last entry: the run ends as the window closes, the lines after it unplayed.
        (code, lines, err) = Run("wait 4\nkey Escape\nkey Shift+Tab\nkey Enter\nswipe R\nwait 5");
        Assert.True(code == 0, err);
        Assert.DoesNotContain(lines, l => l["signal"]?.GetValue<string>() == "InputMove");
        // Quitting through the menu is a normal end: exit code 0, with the summary still printed.
        Assert.NotNull(lines[^1]["summary"]);
    }

    [Fact]
    public void A_scripted_swipe_is_held_to_the_splash_cover_as_a_key_press_is()
    {
        // At one second the splash still covers the game: the swipe is dropped, as a key press
        // would be; once it is gone the same line is a swipe of the next frame.
        var (code, lines, _) = Run("wait 1\nswipe R\nwait 3\nswipe R\nwait 0.1");
        Assert.Equal(0, code);
        var moves = lines.Where(l => (string?)l["signal"] == "InputMove").ToList();
        // Single also shows that the covered swipe was dropped and not kept until the splash went;
        // otherwise there would be two moves.
        var t = (double)Assert.Single(moves)["t"]!;
        // The waits add up to 1 + 3 = 4 seconds, compared after rounding to two decimals.
        Assert.Equal(4.0, t, 2);
    }

    [Fact]
    public void A_wait_at_the_limit_runs_and_a_long_unknown_word_is_quoted_short()
    {
        // Both ends of the range are accepted, with -0 read as zero. Since quit comes before the
        // longest wait, that wait is checked by the reader but not played.
        var (code, lines, _) = Run("wait 0\nwait -0\nquit\nwait 3600"); // read whole before it runs
        Assert.Equal(0, code);
        Assert.Single(lines, l => l.ContainsKey("summary"));

        (code, _, var err) = Run("x\u0001" + new string('y', 1 << 20));
        Assert.Equal(2, code);
        // The control character must come out escaped, and the word of over a million letters must
        // be cut, so the error stays short and printable.
        Assert.Contains("unknown command \"x\\u0001yyy", err);
        Assert.True(err.Length < 300, err);
    }

    [Fact]
    public void Clicking_a_button_that_is_not_there_is_an_error_of_its_line()
    {
        var (code, _, err) = Run("wait 3\nclick NoSuchButton # nothing has that name");
        // Whether a button exists is known only when the click is played, three seconds in, yet
        // the exit code is the same 2 as for a script that cannot be read.
        Assert.Equal(2, code);
        Assert.Contains("run.script:2: click NoSuchButton", err);
    }

    [Fact]
    public void A_run_prints_every_signal_with_its_time_and_fields_then_a_summary_and_writes_the_preferences()
    {
        var (code, lines, err) = Run("""
            wait 3        # the splash
            swipe U
            wait 3        # the goal, the celebration and the scroll
            focus lost
            focus gained
            pause
            resume
            quit
            swipe U
            """);
        Assert.True(code == 0, err);

        var signals = lines.Where(l => l.ContainsKey("signal")).ToList();
        Assert.Equal("StageLoaded", signals[0]["signal"]!.GetValue<string>());
        Assert.Equal(0, signals[0]["stageNumber"]!.GetValue<int>());
        // The signal's grid is left out of the printed fields.
        Assert.False(signals[0].ContainsKey("grid"));
        // The first stage loads about half a second in, while the splash still covers the game, so
        // a loaded stage does not yet mean that swipes count.
        Assert.InRange(signals[0]["t"]!.GetValue<double>(), 0.5, 0.6);
        var goal = signals.First(s => s["signal"]!.GetValue<string>() == "GoalReached");
        Assert.Equal("Target", goal["target"]!.GetValue<string>());
        Assert.Contains(signals, s => s["signal"]!.GetValue<string>() == "StageLoaded" && s["stageNumber"]!.GetValue<int>() == 1);
        // The script swipes twice, once before quit and once after it; a second InputMove would
        // mean that quit did not stop the script.
        Assert.Single(signals, s => s["signal"]!.GetValue<string>() == "InputMove"); // nothing after quit

        var summary = lines[^1]["summary"]!.AsObject();
        Assert.Equal(0, summary["league"]!.GetValue<int>());
        Assert.Equal(0, summary["level"]!.GetValue<int>());
        // Stages count from 0, so one goal on the first stage leaves the run on stage 1.
        Assert.Equal(1, summary["stage"]!.GetValue<int>());
        Assert.Equal(0, summary["levelEndless"]!.GetValue<int>());
        Assert.False(summary["isFreePlay"]!.GetValue<bool>());
        Assert.False(summary["windows"]!["VictoryWindow"]!.GetValue<bool>());
        Assert.False(summary["windows"]!["FailWindow"]!.GetValue<bool>());

        // A new FilePreferences reads the file in the data folder, so this proves that the
        // progress reached the disk and not just the run's memory.
        Assert.Equal(1, new FilePreferences(Path.Combine(_dir, "data", FilePreferences.DefaultFileName)).GetInt("current_stage"));
    }
}
