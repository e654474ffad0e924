using Ads;

namespace Kickslide.Tests.Ads;

/// <summary>The callers' requests played through the whole stack, the card closed the way a script closes it.</summary>
public class AdsFlowTests
{
    private static readonly AdsSettings Quick = new()
    {
        AppKey = "0a1b2c3d", LoadSeconds = 0.5, InterstitialMinSeconds = 2, RewardedSeconds = 3,
    };

    [Theory]
    [InlineData(Placement.SKIP_STAGE, true)]
    [InlineData(Placement.SKIP_STAGE, false)]
    [InlineData(Placement.CONTINUE_FROM_LAST_STAGE, true)]
    [InlineData(Placement.CONTINUE_FROM_LAST_STAGE, false)]
    public void A_rewarded_request_answers_true_only_when_the_card_was_watched_before_it_closed(string placement, bool watched)
    {
        using var stack = new AdsStack(Quick);
        Assert.True(stack.RunUntil(() => stack.Ads.IsRewardedVideoAvailable(), 2));
        var answers = new List<bool>();
        var thread = 0;

        stack.World.Invoke(() => stack.Ads.ShowRewarded(r =>
        {
            answers.Add(r);
            thread = Environment.CurrentManagedThreadId;
        }, placement));
        Assert.True(stack.World.Suspended);
        stack.Seconds(watched ? 3.1 : 1);
        Assert.True(stack.ClickAdCloseButton());
        Assert.True(stack.RunUntil(() => answers.Count > 0, 3));
        stack.Seconds(2);

        Assert.Equal(new[] { watched }, answers);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(new[] { watched ? $"rewarded_show {placement}" : $"rewarded_closed {placement}" }, stack.Events);
        Assert.Equal(new[] { true, false }, stack.Pauses);
        Assert.False(stack.World.Suspended);
        Assert.Equal(0, stack.Adapter.SubscriberCount);
    }

    [Fact]
    public void An_interstitial_at_a_level_end_keeps_its_card_up_for_the_minimum_time_then_answers_true()
    {
        using var stack = new AdsStack(Quick);
        stack.Seconds(1);
        var answers = new List<bool>();

        stack.World.Invoke(() => stack.Ads.ShowInterstitial(answers.Add, Placement.AFTER_LEVEL_END));
        stack.Seconds(1);
        Assert.False(stack.ClickAdCloseButton());
        stack.Seconds(1.1);
        Assert.True(stack.ClickAdCloseButton());
        Assert.True(stack.RunUntil(() => answers.Count > 0, 3));

        Assert.Equal(new[] { true }, answers);
        Assert.Equal(new[] { "interstitial_show" }, stack.Events);
        // The cool-down now holds the next one back; the game gets its answer all the same.
        stack.World.Invoke(() => stack.Ads.ShowInterstitial(answers.Add, Placement.AFTER_STAGE_END));
        Assert.Equal(new[] { true, false }, answers);
    }
}
