/*
 * Drives the Facebook back end with a fake SDK whose initialisation ends only when the test says
 * so. Events tracked before that wait in the back end's own buffer, apart from the service's, and
 * a successful completion sends them. A failed one keeps them until a resume tries again.
 */
using Engine;
using Integration.Analytics;

namespace Kickslide.Tests.Analytics;

public sealed class FacebookAnalyticsTests
{
    [Fact]
    public void Events_wait_in_its_own_buffer_until_initialisation_completes_then_go_out_grouped()
    {
        var sdk = new FakeFacebook();
        var fb = new FacebookAnalytics(sdk);
        fb.Init();
        fb.Track("stage_start", new ParameterMap { { "stage_number", 1 } });
        fb.Track("level_start");
        fb.Track("stage_start", new ParameterMap { { "stage_number", 2 } });
        Assert.Empty(sdk.Logged);

        sdk.CompleteInit();
        // Grouped by name, so the second stage_start overtakes the level_start tracked before it.
        Assert.Equal(new[] { "stage_start", "stage_start", "level_start" }, sdk.Logged.Select(e => e.Name));
        Assert.Equal(1, sdk.Activations);
        Assert.Equal(0, fb.Buffered);

        fb.Track("vibro_button");
        Assert.Equal("vibro_button", sdk.Logged.Last().Name);
    }

    [Fact]
    public void A_failed_initialisation_is_logged_keeps_the_events_and_is_tried_again_at_resume_only()
    {
        using var log = Log.Capture();
        var sdk = new FakeFacebook { InitSucceeds = false };
        var fb = new FacebookAnalytics(sdk);
        fb.Init();
        fb.Track("stage_start");
        sdk.CompleteInit();
        Assert.Contains("Failed initialize fb sdk", log.Messages);
        Assert.Equal(1, fb.Buffered);

        // Going into pause must not retry, so the count stays at the one call from Init.
        fb.OnApplicationPause(true);
        Assert.Equal(1, sdk.InitCalls);
        // The fake reads this flag at completion, so it may be set at any point before the next
        // CompleteInit.
        sdk.InitSucceeds = true;
        fb.OnApplicationPause(false);
        Assert.Equal(2, sdk.InitCalls);
        sdk.CompleteInit();
        Assert.Equal(new[] { "stage_start" }, sdk.Logged.Select(e => e.Name));

        fb.OnApplicationPause(false); // initialised: only an activation
        // Two initialisations, one failed and one good. The two activations come from the good
        // completion and from this last resume, so the failed attempt activated nothing.
        Assert.Equal((2, 2), (sdk.InitCalls, sdk.Activations));
    }
}
