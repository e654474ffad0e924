/*
 * Checks the wiring of the analytics services as the app context builds them, using a rig instead
 * of hand-made fakes. One test pins the set and order of the back ends, the other pins what
 * already exists before the first frame and what that frame completes.
 */
using Integration.Analytics;

namespace Kickslide.Tests.Analytics;

public sealed class AnalyticsWiringTests
{
    [Fact]
    public void The_back_ends_are_exactly_the_three_providers_in_their_order_and_never_the_service_itself()
    {
        Assert.Equal(new[] { typeof(AppMetricaAnalytics), typeof(AppsFlyerAnalytics), typeof(FacebookAnalytics) }, AnalyticsBindings.ProviderTypes());

        using var rig = AnalyticsRig.Create();
        var providers = rig.Service.Providers;
        Assert.Equal(AnalyticsBindings.ProviderTypes(), providers.Select(p => p.GetType()));
        // The service implements the same interface as its back ends; if it were among them,
        // tracking an event would call itself without end.
        Assert.DoesNotContain(providers, p => p is AnalyticsService);
    }

    [Fact]
    public void Session_tracking_and_the_services_that_need_it_are_made_when_the_app_context_starts()
    {
        using var rig = AnalyticsRig.Create();
        // Created before any frame: the advertising-id request is already out, answered at the first frame.
        Assert.False(rig.Service.IsAnalyticsEnabled);
        Assert.Same(rig.Session, rig.App.Resolve<ISessionInfo>());
        Assert.Equal(nameof(SessionInfo), rig.Session.GameObject.Name);

        // One frame delivers the advertising id answer and starts the first session, which moves
        // the counter to 1.
        rig.Driver.RunFrame();
        Assert.True(rig.Service.IsAnalyticsEnabled);
        Assert.True(rig.Session.AppStarted);
        Assert.Equal(1, rig.Session.SessionCounter);
    }
}
