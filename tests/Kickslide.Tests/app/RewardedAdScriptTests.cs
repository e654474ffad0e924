using Kickslide.Tests.Analytics;

namespace Kickslide.Tests.App;

/// <summary>
/// The HUD's skip and the fail window's revive played by the script runner against the simulated ad
/// network, its settings taken from the data folder's settings file. The watch time (6 s) is longer
/// than the fail window's countdown, so a countdown that ran on under the card would restart the level.
/// </summary>
public sealed class RewardedAdScriptTests : IDisposable
{
    private const string Watched = "wait 6.5\nclick AdCloseButton\n";
    private const string ClosedEarly = "wait 1\nclick AdCloseButton\n";

    private readonly ScriptScenario _run = new();

    public RewardedAdScriptTests() =>
        _run.Settings("""{ "Ads": { "RewardedSeconds": 6, "LoadSeconds": 0.5 } }""");

    public void Dispose() => _run.Dispose();

    private List<string> AdEvents() => AnalyticsRig.Lines(_run.AppMetricaFile)
        .Where(l => l.Event.StartsWith("rewarded_", StringComparison.Ordinal) || l.Event == "stage_skip")
        .Select(l => l.Event + " " + l.Params.First().Value).ToList();

    private int Stored(string key) => _run.Preferences().GetInt(key);

    [Fact]
    public void A_watched_skip_completes_the_stage_and_counts_a_revive()
    {
        var r = _run.Run(ScriptScenario.Start + "click SkipButton\n" + Watched + "wait 4\n").Ok();

        Assert.Equal(new[] { "StageCompleted", "LoadNextStage", "StageLoaded" }, r.From("StageCompleted"));
        Assert.Equal(0, r.Count("GoalReached"));
        Assert.Equal(1, r.Stage);
        Assert.Equal(new[] { "rewarded_show skip", "stage_skip 1" }, AdEvents());
        Assert.Equal((1, 1), (Stored("session_revives_count"), Stored("level_revives_count")));
    }

    [Fact]
    public void A_skip_closed_before_its_reward_changes_nothing()
    {
        var r = _run.Run(ScriptScenario.Start + "click SkipButton\n" + ClosedEarly + "wait 4\n").Ok();

        Assert.Equal(0, r.Count("StageCompleted"));
        Assert.Equal(new[] { 0 }, r.StagesLoaded);
        Assert.Equal(0, r.Stage);
        Assert.Equal(new[] { "rewarded_closed skip" }, AdEvents());
        Assert.Equal((0, 0), (Stored("session_revives_count"), Stored("level_revives_count")));
    }

    [Fact]
    public void A_watched_revive_rebuilds_the_lost_stage_and_the_countdown_never_restarts_the_level()
    {
        var r = _run.Run(ScriptScenario.LoseSecondStage + ScriptScenario.FailWindowShown + "click ReviveButton\n" + Watched + "wait 7\n").Ok();

        Assert.Equal(new[] { "GameOver", "RestartStage", "StageLoaded" }, r.From("GameOver"));
        Assert.Equal(new[] { 0, 1, 1 }, r.StagesLoaded);
        Assert.Equal(1, r.Stage);
        Assert.False(r.FailWindow);
        Assert.Equal(new[] { "rewarded_show revive" }, AdEvents());
        // A revive is not a skip: the revive counters stay as they were.
        Assert.Equal((0, 0), (Stored("session_revives_count"), Stored("level_revives_count")));
    }

    [Fact]
    public void A_revive_closed_before_its_reward_leaves_the_fail_window_and_its_countdown_goes_on_where_it_stopped()
    {
        var r = _run.Run(ScriptScenario.LoseSecondStage + ScriptScenario.FailWindowShown + "click ReviveButton\n" + ClosedEarly + "wait 6\n").Ok();

        Assert.Equal(0, r.Count("RestartStage"));
        Assert.Equal(new[] { "GameOver", "RestartLevel", "StageLoaded", "LevelCreated" }, r.From("GameOver"));
        // Five seconds of countdown plus the second the card was up.
        Assert.InRange(r.TimeOf("RestartLevel") - r.TimeOf("GameOver"), 5.9, 6.15);
        Assert.Equal(new[] { "rewarded_closed revive" }, AdEvents());
    }

    /// <summary>The card takes every press while it is up, so a script cannot work the game underneath it either.</summary>
    [Theory]
    [InlineData("RestartStageButton")]
    [InlineData("SkipButton")]
    public void A_button_under_the_card_cannot_be_clicked(string button)
    {
        var r = _run.Run(ScriptScenario.Start + "click SkipButton\nwait 1\nclick " + button + "\n");

        Assert.Equal(2, r.Code);
        Assert.Contains($"run.script:4: click {button}: \"{button}\" is covered by \"AdCard\"", r.Err);
        Assert.Equal(0, r.Count("RestartStage"));
        Assert.Empty(AdEvents());
    }

    [Fact]
    public void The_watch_time_is_read_from_the_data_folders_settings_file()
    {
        _run.Settings("""{ "Ads": { "RewardedSeconds": 8, "LoadSeconds": 0.5 } }""");

        var r = _run.Run(ScriptScenario.Start + "click SkipButton\n" + Watched + "wait 4\n").Ok();

        Assert.Equal(0, r.Count("StageCompleted"));
        Assert.Equal(new[] { "rewarded_closed skip" }, AdEvents());
    }
}
