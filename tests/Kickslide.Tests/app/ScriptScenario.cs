using System.Text.Json.Nodes;
using Engine.Prefs;
using Kickslide.Desktop;

namespace Kickslide.Tests.App;

/// <summary>
/// Whole runs of the script runner over a small campaign of its own. Every stage is the same duel:
/// the player stands under the ball with the goal at the top ("swipe U" wins) and a red referee two
/// cells to the right ("swipe R" walks into him and loses). Level 0 has three such stages, level 1
/// one. The run writes into a data folder of its own, where a test may put a settings file first.
/// </summary>
internal sealed class ScriptScenario : IDisposable
{
    /// <summary>Past the splash, with the first stage in play.</summary>
    public const string Start = "wait 3\n";

    /// <summary>The first stage lost: its fail window offers only the two restart buttons, once the defeat has played.</summary>
    public const string LoseFirstStage = Start + "swipe R\nwait 1.5\n";

    /// <summary>The first stage won, the second lost: its fail window counts down and offers a revive.</summary>
    public const string LoseSecondStage = Start + "swipe U\nwait 3\nswipe R\nwait 0.5\n";

    /// <summary>The fail window shows its buttons once the defeat has played.</summary>
    public const string FailWindowShown = "wait 0.8\n";

    private readonly ContentFixture _content = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kickslide-scenario-" + Guid.NewGuid().ToString("N"));

    /// <param name="metEveryPiece">Runs as a player who knows every piece (no card stops the duel); false plays as a new player.</param>
    public ScriptScenario(bool metEveryPiece = true)
    {
        Directory.CreateDirectory(DataDir);
        if (metEveryPiece)
        {
            var prefs = Preferences();
            prefs.SetString(global::Game.UI.PieceCardController.PiecesMetKey, global::Game.UI.PieceCardController.AllMet);
            prefs.Save();
        }
        _content.Write("grids", "duel", """
            { "GridSize": { "Width": 3, "Height": 6 }, "Entities": [
              { "Template": "player", "Position": { "X": 0, "Y": 0 } },
              { "Template": "ball", "Position": { "X": 0, "Y": 1 } },
              { "Template": "red_referee", "Position": { "X": 2, "Y": 0 } },
              { "Template": "goal", "Position": { "X": 0, "Y": 5 } } ] }
            """);
        _content.Arena("stadium", "stand");
        _content.Levels(20f, ("Grass", "grass", new[]
        {
            new[] { ("duel", "stadium"), ("duel", "stadium"), ("duel", "stadium") },
            new[] { ("duel", "stadium") },
        }));
    }

    public string DataDir => Path.Combine(_dir, "data");
    public string AppMetricaFile => Path.Combine(DataDir, "analytics", "appmetrica.jsonl");
    public string FacebookFile => Path.Combine(DataDir, "analytics", "facebook.jsonl");
    public string AppsFlyerFile => Path.Combine(DataDir, "analytics", "appsflyer.jsonl");

    /// <summary>The data folder's settings file, read by the run at its start.</summary>
    public void Settings(string json) => File.WriteAllText(Path.Combine(DataDir, "settings.json"), json);

    public FilePreferences Preferences() => new(Path.Combine(DataDir, FilePreferences.DefaultFileName));

    public Result Run(string script)
    {
        var path = Path.Combine(_dir, "run.script");
        File.WriteAllText(path, script);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(new[] { "--headless", "--script", path, "--data-dir", DataDir, "--content", _content.Root }, stdout, stderr);
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        return new Result(code, stderr.ToString(), lines.Where(l => l.ContainsKey("signal")).ToList(),
            lines.LastOrDefault(l => l.ContainsKey("summary"))?["summary"]?.AsObject());
    }

    public void Dispose()
    {
        _content.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    public sealed record Result(int Code, string Err, List<JsonObject> Signals, JsonObject? Summary)
    {
        public List<string> Names => Signals.Select(s => s["signal"]!.GetValue<string>()).ToList();

        public int Count(string signal) => Names.Count(n => n == signal);

        /// <summary>The signals from the first <paramref name="signal"/> on, without the pause and start notices that go with every change.</summary>
        public List<string> From(string signal) =>
            Names.SkipWhile(n => n != signal).Where(n => n is not ("GamePaused" or "GameStarted")).ToList();

        public double TimeOf(string signal) => Signals.First(s => s["signal"]!.GetValue<string>() == signal)["t"]!.GetValue<double>();

        public List<int> StagesLoaded => Signals.Where(s => s["signal"]!.GetValue<string>() == "StageLoaded")
            .Select(s => s["stageNumber"]!.GetValue<int>()).ToList();

        public int Stage => Summary!["stage"]!.GetValue<int>();
        public bool FailWindow => Summary!["windows"]![nameof(FailWindow)]!.GetValue<bool>();
        public bool VictoryWindow => Summary!["windows"]![nameof(VictoryWindow)]!.GetValue<bool>();

        /// <summary>Fails the test with the run's error output when the run did not end well.</summary>
        public Result Ok()
        {
            Assert.True(Code == 0, $"the run failed ({Code}): {Err}");
            return this;
        }
    }
}
