using System.Reflection;
using Autofac;
using Autofac.Builder;
using Engine;
using Engine.Container;
using Game.Progress;
using Platform.Analytics;

namespace Integration.Analytics;

/// <summary>The container bindings of analytics that need more than a plain single binding.</summary>
public static class AnalyticsBindings
{
    /// <summary>
    /// Every class of the game that implements <see cref="IAnalytics"/>, except
    /// <see cref="AnalyticsService"/> (which implements it to fan events out, and would otherwise
    /// receive itself). Ordered by name, so the order never depends on how types are laid out:
    /// AppMetrica, AppsFlyer, Facebook.
    /// </summary>
    public static IReadOnlyList<Type> ProviderTypes() => ProviderTypes(typeof(IAnalytics).Assembly);

    public static IReadOnlyList<Type> ProviderTypes(Assembly assembly) => assembly.GetTypes()
        .Where(t => t is { IsClass: true, IsAbstract: false, IsGenericTypeDefinition: false } && typeof(IAnalytics).IsAssignableFrom(t))
        .Where(t => t != typeof(AnalyticsService))
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToList();

    /// <summary>One single instance of each back end, as <see cref="IAnalytics"/>, in <see cref="ProviderTypes()"/> order.</summary>
    public static void BindAnalyticsProviders(this ContextBuilder b)
    {
        foreach (var type in ProviderTypes())
            Single(b, b.Builder.RegisterType(type).As<IAnalytics>());
    }

    /// <summary>
    /// <see cref="SessionInfo"/> on a scene object of its own, as itself and <see cref="ISessionInfo"/>,
    /// created when the context is built, disposed at its teardown. Its injection runs once the
    /// object exists, because <see cref="GameAnalytics"/> and <see cref="AnalyticsService"/> need the
    /// session data in their constructors while it needs them in its injection method.
    /// </summary>
    public static void BindSessionInfo(this ContextBuilder b)
    {
        var ctx = b.Context;
        var r = b.Builder.Register(_ =>
            {
                var o = new SceneObject(ctx.World, nameof(SessionInfo), ctx.Scene);
                var session = o.AddComponent<SessionInfo>();
                ctx.Own(o);
                ctx.Own((IDisposable)session);
                return session;
            })
            .As<SessionInfo>().As<ISessionInfo>().ExternallyOwned()
            .OnActivated(e => ctx.InjectComponent(e.Instance, e.Context));
        Single(b, r);
        b.OnBuilt(c => c.Resolve<SessionInfo>());
    }

    /// <summary>
    /// The stand-ins of analytics in its quiet form, for play without the application (tools,
    /// tests): the real session tracking and vocabulary stay, with no back ends, no lookup, and
    /// tracking not allowed.
    /// </summary>
    public static void InstallQuietAnalytics(this ContextBuilder b)
    {
        b.BindInstance(AnalyticsSettings.Default);
        b.BindSingle<IAdvertisingIdSource, DesktopAdvertisingId>();
        b.BindSingle<IAppInfo, DesktopAppInfo>();
    }

    private static void Single<TLimit, TActivator, TStyle>(ContextBuilder b, IRegistrationBuilder<TLimit, TActivator, TStyle> r)
    {
        if (b.Context.Parent is null) r.SingleInstance();
        else r.InstancePerMatchingLifetimeScope(b.Context.Tag);
    }
}
