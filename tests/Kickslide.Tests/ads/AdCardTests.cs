/*
 * Steps a three-second rewarded AdCard directly, with no network or frame loop, and compares its
 * texts before and after Advance(3) uses up the whole time.
 */
using Platform.Ads;

namespace Kickslide.Tests.Ads;

public class AdCardTests
{
    [Fact]
    public void A_rewarded_card_says_what_the_player_has_earned_once_it_is_earned()
    {
        var card = new AdCard(AdCardKind.Rewarded, 3, "Sponsor");
        Assert.Equal("Watch to earn your reward", card.Subtitle);
        Assert.Equal("Reward in 3 s - Close to skip", card.CloseLabel);

        card.Advance(3);
        Assert.True(card.IsRewardGranted);
        Assert.Equal("Reward earned — close to continue", card.Subtitle);
        Assert.Equal("Close to continue", card.CloseLabel);
    }
}
