/*
 * Builds game contexts through GameBuilder in its headless and shipped forms and checks what the
 * container holds, what it resolves to and which starts are refused. The tests get their builder
 * from one helper whose flag picks the form; the shipped form keeps its state and config in a
 * temporary folder that is deleted on dispose. The check for double bindings reads the
 * registrations of the built scope and resolves nothing.
 */
using Ads;
using Autofac.Core;
using Engine;
using Engine.Container;
using Game.Progress;
using Integration.Analytics;
using Kickslide.App;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.App;

/// <summary>The one builder every caller composes through: what each option binds, and that no service is bound twice.</summary>
public sealed class GameBuilderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-builder-").FullName;
    private static ContentStore Content => new(TestContent.Dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private GameBuilder Builder(bool shipped) => shipped
        ? GameBuilder.Shipped(new PlatformServices
        {
            Content = Content, Preferences = new MemoryPreferences(), Random = new SeededRandom(1), StateFolder = _dir, ConfigFolder = _dir,
        })
        : GameBuilder.Headless(Content);

    // Contracts the game binds several times on purpose: every analytics back end is one IAnalytics
    // (the fan-out receives them as a list), every collision rule one handler.
    private static readonly Type[] Lists = { typeof(IAnalytics), typeof(Game.Collision.ICollisionHandler) };

    /// <summary>
    /// Distinct works inside one registration, so a component that exposes a type twice counts
    /// once; a type is reported only when separate registrations expose it. Keyed services are not
    /// TypedService and stay out of the count.
    /// </summary>
    private static IEnumerable<string> BoundTwice(GameContext context) => context.Scope.ComponentRegistry.Registrations
        .SelectMany(r => r.Services.OfType<TypedService>().Select(s => s.ServiceType).Distinct())
        .GroupBy(t => t)
        .Where(g => g.Count() > 1 && !Lists.Contains(g.Key))
        .Select(g => g.Key.FullName!);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_service_of_the_app_wide_context_is_bound_by_two_installers(bool shipped)
    {
        var driver = new HeadlessDriver();
        using var app = Builder(shipped).BuildApp(driver.World);
        Assert.Empty(BoundTwice(app));
    }

    [Fact]
    public void A_tool_has_ads_off_and_a_stage_of_nothing_because_it_chose_them()
    {
        var driver = new HeadlessDriver();
        using var tool = Builder(shipped: false).BuildApp(driver.World);
        Assert.Null(tool.ResolveOptional<IronSourceService>());
        Assert.Null(tool.ResolveOptional<RemoteSettingsHandler>());
        Assert.IsType<FixedGameState>(tool.Resolve<IGameState>());
        bool? answer = null;
        // The answer starts as null, which Assert.False rejects too, so the callback must have run
        // with false before the call returns.
        tool.Resolve<AdsService>().ShowInterstitial(shown => answer = shown, Placement.AFTER_STAGE_END);
        Assert.False(answer);
        // Autofac resolves a collection with no registrations to an empty sequence, not to an
        // error.
        Assert.Empty(tool.Resolve<IEnumerable<IAnalytics>>());

        using var game = Builder(shipped: true).BuildApp(new HeadlessDriver().World);
        Assert.NotNull(game.ResolveOptional<IronSourceService>());
        Assert.IsType<GameState>(game.Resolve<IGameState>());
        Assert.Equal(3, game.Resolve<IEnumerable<IAnalytics>>().Count());
    }

    [Fact]
    public void One_stage_and_the_editor_refuse_the_stored_progress()
    {
        var builder = Builder(shipped: true);
        Assert.Throws<InvalidOperationException>(() => builder.StartStage());
        // Assert.Throws wants the exact type, so reaching the callback, which throws
        // NotSupportedException, would fail the test.
        Assert.Throws<InvalidOperationException>(() => builder.StartEditor(new HeadlessDriver().World, _ => throw new NotSupportedException("not reached")));
    }
}
