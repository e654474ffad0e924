using Engine;
using Engine.UI;
using Game.Signals;
using Game.UI;

namespace Kickslide.Tests.UI.Feedback;

/// <summary>A loss says why before the fail window comes, and the window is readable the moment it shows.</summary>
public sealed class LossExplainedTests
{
    private static LossBanner Banner(UiHarness h) => h.World.Scenes.SelectMany(s => s.FindComponents<LossBanner>()).Single();

    [Theory]
    [InlineData(true, LossBanner.CaughtText)]
    [InlineData(false, LossBanner.SentOffText)]
    public void The_banner_names_the_loss_and_stays_until_the_fail_window_has_shown(bool caught, string text)
    {
        using var h = UiHarness.Create(stage: 1);
        if (caught) h.Fire<TargetCaught>();
        else h.Fire<VictimKilled>();
        h.Fire<GameOver>();
        var window = h.Fail.GameObject.GetComponent<CanvasGroup>()!;

        h.Frames(1);
        Assert.Equal(text, Banner(h).Shown);
        var seenAlone = 0;
        while (window.Alpha == 0f && seenAlone < 600)
        {
            h.Frames(1);
            if (Banner(h).Shown == text) seenAlone++;
        }
        // Nearly all of the fail window's wait, with the banner on the board alone.
        Assert.InRange(seenAlone, (int)(FailWindow.DEFEAT_PLAY_SECONDS * 60) - 2, (int)(FailWindow.DEFEAT_PLAY_SECONDS * 60) + 2);
        Assert.Equal(text, Banner(h).Shown);

        h.Frames(60);
        Assert.Null(Banner(h).Shown);
    }

    [Fact]
    public void A_board_built_again_takes_the_banner_away()
    {
        using var h = UiHarness.Create(stage: 1);
        h.Fire<VictimKilled>();
        h.Frames(5);
        h.Fire(new StageLoaded { StageNumber = 1 });
        Assert.Null(Banner(h).Shown);
    }

    [Fact]
    public void The_fail_window_is_whole_in_the_first_frame_it_shows_while_its_countdown_reads_four()
    {
        using var h = UiHarness.Create(stagesCount: 5, stage: 2);
        h.Fire<GameOver>();
        var group = h.Fail.GameObject.GetComponent<CanvasGroup>()!;
        var panel = h.Fail.GameObject.FindChild("Panel")!.GetComponent<RectTransform>()!;
        var seconds = h.Find("Seconds").GetComponent<Text>()!;
        var frames = 0;
        while (group.Alpha == 0f && frames++ < 600) h.Frames(1);

        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, panel.Scale);
        Assert.Equal("4", seconds.Value);
        // And it stays so: the countdown has not moved on to 3 within a few more frames.
        h.Frames(6);
        Assert.Equal("4", seconds.Value);
    }
}
