namespace Kickslide.Tests.App;

/// <summary>
/// A lost stage and the way back through the fail window, played by the script runner. (Winning a
/// level and continuing through the victory window is played by <see cref="ScriptedCampaignTests"/>.)
/// </summary>
public sealed class FailWindowScriptTests : IDisposable
{
    private readonly ScriptScenario _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Each way of restarting restarts the level from its first stage, once: the first stage's two
    /// buttons, the free restart button once the countdown has read 3, and the countdown running out.
    /// Six more seconds follow each, so a second restart (a countdown left running) would show.
    /// </summary>
    [Theory]
    [InlineData(ScriptScenario.LoseFirstStage + "click RestartButton")]
    [InlineData(ScriptScenario.LoseFirstStage + "click FreeRestartButton")]
    [InlineData(ScriptScenario.LoseSecondStage + "wait 1\nclick FreeRestartButton")]
    [InlineData(ScriptScenario.LoseSecondStage + "wait 5")]
    public void A_lost_stage_restarts_its_level_once_through_the_fail_window(string script)
    {
        var r = _run.Run(script + "\nwait 6\n").Ok();

        Assert.Equal(1, r.Count("GameOver"));
        Assert.Equal(1, r.Count("RestartLevel"));
        Assert.Equal(new[] { "GameOver", "RestartLevel", "StageLoaded", "LevelCreated" }, r.From("GameOver"));
        Assert.Equal(0, r.StagesLoaded[^1]);
        Assert.Equal(0, r.Stage);
        Assert.False(r.FailWindow);
        Assert.Equal(0, r.Count("RestartStage"));
    }

    [Fact]
    public void After_the_first_stage_the_countdown_restarts_the_level_about_five_seconds_after_the_loss()
    {
        var r = _run.Run(ScriptScenario.LoseSecondStage + "wait 6\n").Ok();

        Assert.InRange(r.TimeOf("RestartLevel") - r.TimeOf("GameOver"), 4.95, 5.1);
    }

    [Fact]
    public void A_lost_first_stage_waits_for_a_restart_button_with_no_countdown()
    {
        var r = _run.Run(ScriptScenario.LoseFirstStage + "wait 10\n").Ok();

        Assert.Equal("GameOver", r.From("GameOver").Last());
        Assert.True(r.FailWindow);
        Assert.False(r.VictoryWindow);
        Assert.Equal(0, r.Stage);
    }

    /// <summary>The buttons a fail window does not offer at that moment cannot be clicked, and the run says so.</summary>
    [Theory]
    [InlineData(ScriptScenario.LoseFirstStage + "click ReviveButton", "ReviveButton")] // no revive on the first stage
    [InlineData(ScriptScenario.LoseSecondStage + "click RestartButton", "RestartButton")] // only the countdown's restart later on
    [InlineData(ScriptScenario.LoseSecondStage + "click FreeRestartButton", "FreeRestartButton")] // the countdown has not read 3 yet
    public void A_button_the_fail_window_does_not_offer_is_not_there_to_click(string script, string button)
    {
        var r = _run.Run(script);

        Assert.Equal(2, r.Code);
        Assert.Contains($"click {button}: no active button named \"{button}\"", r.Err);
        Assert.Null(r.Summary);
    }
}
