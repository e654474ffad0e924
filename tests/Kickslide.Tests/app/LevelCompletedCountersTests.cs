using System.Text.Json;
using Engine.Prefs;
using Engine.UI;
using Game.Signals;
using Integration.Analytics;

namespace Kickslide.Tests.App;

/// <summary>The counters a won level reports, counted by the real turn loop and HUD over the first level (4 stages).</summary>
public sealed class LevelCompletedCountersTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-counters-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static void NextStage(TestGame g, int loads) =>
        g.RunUntil(() => g.Fired<StageLoaded>().Count() > loads && !g.Game.IsPaused, 10, "the next stage");

    // The stored winning line of a stage of the first level.
    private static string Line(string stage) =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(new Engine.ContentStore(Engine.ContentStore.Locate()).Root, "levels", "Solutions.json")))![stage];

    private static void Click(TestGame g, string button) => Assert.True(UiButtons.Click(g.World, button), $"{button} is not there");

    [Fact]
    public void Attempts_revives_and_undo_clicks_of_the_level_are_reported_when_it_is_won_then_reset_and_saved()
    {
        var path = Path.Combine(_dir, FilePreferences.DefaultFileName);
        using var g = new TestGame(preferences: new FilePreferences(path));
        g.RunUntil(() => g.App.IsInteractive, what: "the first stage");
        var session = g.App.Project.Resolve<SessionInfo>();

        g.Play("D");                     // a move to take back on the first stage
        g.RunUntil(() => g.World.GetScene("UiScene")!.FindComponents<Button>().Any(b => b.GameObject.Name == "UndoButton" && b.GameObject.ActiveInHierarchy));
        Click(g, "UndoButton");
        g.Driver.RunFrames(10);
        var loads = g.Fired<StageLoaded>().Count();
        g.Play("U");
        NextStage(g, loads);

        loads = g.Fired<StageLoaded>().Count();
        Click(g, "RestartStageButton");  // the second stage once more: one more attempt
        NextStage(g, loads);
        loads = g.Fired<StageLoaded>().Count();
        g.Play(Line("gr0s1"));
        NextStage(g, loads);

        session.LevelRevivesCount = 2;   // as two granted skips would have left it
        g.Preferences.Save();            // anything may save mid-level: the counters are on disk now
        loads = g.Fired<StageLoaded>().Count();
        g.Play(Line("gr0s2"));
        NextStage(g, loads);
        g.Play(Line("gr0s3"));
        g.RunUntil(() => g.Fired<LevelCompleted>().Any(), 10, "the level's end");

        var reports = File.ReadAllLines(Path.Combine(g.StateFolder, "analytics", "appmetrica.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var won = reports.Single(r => r.GetProperty("event").GetString() == "level_completed").GetProperty("params");
        // Five stage loads (four stages, one of them twice), two revives, one undo press.
        Assert.Equal((5, 2, 1), (won.GetProperty("attempts_count").GetInt32(), won.GetProperty("revives_count").GetInt32(),
            won.GetProperty("undo_clicks").GetInt32()));

        Assert.Equal((0, 0, 0), (session.LevelSessionAttempts, session.LevelRevivesCount, session.LevelUndoClicks));
        var saved = new FilePreferences(path);
        Assert.Equal((0, 0, 0), (saved.GetInt(SessionInfo.LEVEL_SESSION_ATTEMPTS, -1), saved.GetInt(SessionInfo.LEVEL_REVIVES_COUNT, -1),
            saved.GetInt(SessionInfo.LEVEL_UNDO_CLICKS, -1)));
    }
}
