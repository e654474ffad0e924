using System.Diagnostics;
using Ads;
using Xunit.Abstractions;

namespace Kickslide.Tests.Ads;

public class AdsStressTests(ITestOutputHelper output)
{
    private const int Requests = 10_000;

    /// <summary>
    /// Ten thousand requests of both kinds, some made while another is pending or while a card is
    /// up, on a network that fills, fails to load and fails to show at random and spreads its
    /// notifications over four threads, so they arrive at moments the frame loop does not choose
    /// and may overtake each other. Cards are closed at random, often before a reward is due.
    /// </summary>
    [Fact]
    public void Every_request_is_answered_exactly_once_on_the_main_thread_and_no_handler_is_left()
    {
        var settings = new AdsSettings
        {
            AppKey = "0a1b2c3d", LoadSeconds = 0, InterstitialMinSeconds = 0.03, RewardedSeconds = 0.05,
            Fill = 0.95, LoadFailRate = 0.02, ShowFailRate = 0.1,
        };
        using var stack = new AdsStack(settings, notificationThreads: 4, seed: 11, deliverBetweenFrames: false);
        stack.Remote.Values[RemoteSettingsHandler.INTERS_STARTING_FROM_LEVEL_NUM] = 0;
        stack.Remote.Values[RemoteSettingsHandler.INTERS_TIMEOUT] = 0;
        stack.Remote.Values[RemoteSettingsHandler.REWARDED_TO_INTER_TIMEOUT] = 0;
        stack.Remote.RaiseUpdated();

        var mainThread = Environment.CurrentManagedThreadId;
        var answers = new int[Requests];
        var results = new bool[Requests];
        var kinds = new bool[Requests];
        var offMain = 0;
        var answered = 0;
        var issued = 0;
        var random = new Random(5);
        var clock = Stopwatch.StartNew();
        long frames = 0;

        void Answer(int id, bool result)
        {
            if (Environment.CurrentManagedThreadId != mainThread) offMain++;
            if (answers[id]++ == 0) answered++;
            results[id] = result;
        }

        while ((issued < Requests || answered < Requests) && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            // Now and then a request comes while a card is up, which the real card's input capture prevents.
            var cardUp = stack.Sdk.Card is not null;
            var burst = issued >= Requests || (cardUp && random.NextDouble() < 0.9) ? 0
                : random.NextDouble() switch { < 0.02 => 2, < 0.12 => 1, _ => 0 };
            for (var i = 0; i < burst && issued < Requests; i++)
            {
                var id = issued++;
                kinds[id] = random.Next(2) == 0;
                if (kinds[id])
                    stack.World.Invoke(() => stack.Ads.ShowRewarded(r => Answer(id, r), id % 3 == 0 ? Placement.SKIP_STAGE : Placement.CONTINUE_FROM_LAST_STAGE));
                else
                    stack.World.Invoke(() => stack.Ads.ShowInterstitial(r => Answer(id, r), Placement.AFTER_STAGE_END));
            }
            if (stack.Sdk.Card is not null && random.NextDouble() < 0.15) stack.ClickAdCloseButton();
            stack.Driver.RunFrame();
            frames++;
            // Let the network's threads run now and then, so notifications land at scattered frames.
            if (random.NextDouble() < 0.05) Thread.Sleep(0);
        }
        // Late notifications and grace waits must not answer anything a second time.
        for (var i = 0; i < 180; i++)
        {
            stack.Driver.RunFrame();
            Thread.Sleep(1);
        }
        clock.Stop();

        var duplicates = answers.Count(a => a > 1);
        var granted = results.Count(r => r);
        var rewardedRequests = kinds.Count(k => k);
        var rewardedTrue = Enumerable.Range(0, Requests).Count(i => kinds[i] && results[i]);
        output.WriteLine($"requests {issued} ({rewardedRequests} rewarded, {issued - rewardedRequests} interstitial), " +
                         $"answered {answered} ({granted} true: {rewardedTrue} rewarded, {granted - rewardedTrue} interstitial; {answered - granted} false), " +
                         $"answered more than once {duplicates}, off the main thread {offMain}, frames {frames}, " +
                         $"duration {clock.Elapsed.TotalMilliseconds:0} ms");

        Assert.Equal(Requests, issued);
        Assert.All(answers, a => Assert.Equal(1, a));
        Assert.Equal(0, offMain);
        Assert.InRange(granted, 1, Requests - 1);
        Assert.Equal(0, stack.Adapter.SubscriberCount);
        Assert.Equal(9, stack.Sdk.ListenerCount);
    }
}
