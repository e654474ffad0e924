/*
 * Checks which tutorial hint is on show as levels start, moves are made, goals are scored and
 * windows open. The tests build a UiHarness at a chosen league, level and stage, then fire signals
 * or call the tutorial controller. Hint reads the outcome from the scene object and its animator
 * state, so what is tested is what a player would see.
 */
using Engine;
using Game.Signals;

namespace Kickslide.Tests.UI;

public class TutorialTests
{
    /// <summary>The hint on show, or "-" when none is.</summary>
    private static string Hint(UiHarness h)
    {
        // The active check comes first, so a state left in the animator of a hidden hint is not
        // reported as a hint on show.
        var tutorial = h.Find("Tutorial");
        return tutorial.ActiveInHierarchy ? tutorial.GetComponent<Animator>()!.State : "-";
    }

    /// <summary>
    /// League, level and stage count from zero. The rows with stage 1 or level 2 show that all
    /// three numbers matter, not only the league.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "stage 1")]
    [InlineData(0, 1, 0, "stage 2")]
    [InlineData(0, 0, 1, "-")]
    [InlineData(0, 2, 0, "-")]
    [InlineData(1, 0, 0, "-")]
    [InlineData(1, 1, 0, "-")]
    public void A_level_start_shows_the_hint_of_the_first_two_levels_of_the_first_league_only(int league, int level, int stage, string hint)
    {
        using var h = UiHarness.Create(league: league, level: level, stage: stage);
        Assert.Equal(hint, Hint(h));
    }

    [Fact]
    public void Undoing_every_move_on_a_later_stage_of_the_first_level_brings_the_first_hint_back()
    {
        using var h = UiHarness.Create(league: 0, level: 0, stage: 2);
        Assert.Equal("-", Hint(h));
        // On this level an argument of 1 leaves the hint hidden and only 0 brings it back.
        h.Tutorial.CheckToShowTutorialStep(1);
        Assert.Equal("-", Hint(h));
        h.Tutorial.CheckToShowTutorialStep(0);
        Assert.Equal("stage 1", Hint(h));
    }

    [Fact]
    public void The_two_ball_stage_shows_its_second_step_after_a_goal_and_again_after_undoing_to_one_frame()
    {
        using var h = UiHarness.Create(league: 0, level: 1, stage: 0);
        Assert.Equal("stage 2", Hint(h));

        h.Fire(new InputMove { Direction = Vec3.UnitZ });
        Assert.Equal("-", Hint(h));

        h.Fire<GoalReached>();
        Assert.Equal("stage 2-2", Hint(h));
        Assert.True(h.Tutorial.IsCompleted);
        Assert.True(h.Tutorial.IsSecondStepCompleted);

        // On the two-ball level an argument of 1 is enough to bring the second step back, even
        // with both completed flags set.
        h.Fire(new InputMove { Direction = Vec3.UnitX });
        h.Tutorial.CheckToShowTutorialStep(1);
        Assert.Equal("stage 2-2", Hint(h));

        // Completed: a level start shows nothing any more.
        h.Fire(new InputMove { Direction = Vec3.UnitX });
        h.Fire<LevelCreated>();
        Assert.Equal("-", Hint(h));
    }

    [Fact]
    public void A_window_turns_the_hints_off_and_the_next_level_start_turns_them_on_unless_completed()
    {
        using var h = UiHarness.Create(league: 0, level: 0, stage: 0);
        h.Fire<GameOver>();
        Assert.False(h.Find("TutorialContainer").ActiveSelf);
        Assert.Equal("-", Hint(h));

        h.Fire<LevelCreated>();
        Assert.True(h.Find("TutorialContainer").ActiveSelf);
        Assert.Equal("stage 1", Hint(h));
    }

    [Fact]
    public void The_hint_animates_a_hand_along_the_swipe_and_names_it()
    {
        using var h = UiHarness.Create(league: 0, level: 0, stage: 0);
        var hint = h.Find("Tutorial").GetComponent<Game.UI.TutorialHint>()!;
        var hand = h.Find("Hand").GetComponent<Engine.UI.RectTransform>()!;
        // Only a difference between two samples 30 frames apart is checked, not the path or
        // direction.
        h.Frames(30);
        var early = hand.AnchoredPosition;
        h.Frames(30);
        Assert.Equal("stage 1", hint.ShownHint);
        Assert.NotEqual(early, hand.AnchoredPosition);
        Assert.Equal("Swipe to slide", h.Find("Caption").FindChild("Text")!.GetComponent<Engine.UI.Text>()!.Value);
    }
}
