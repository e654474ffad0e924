using Autofac;
using Autofac.Builder;

namespace Engine.Container;

/// <summary>
/// The bindings of one context while its installers run. Lifetimes: single = one instance per
/// context; transient = new per request. Services with a lifecycle role (initialise, tick, late
/// tick) are eager and driven by the context in binding order.
/// </summary>
public sealed class ContextBuilder
{
    private readonly List<Type> _eager = new();
    private readonly List<Type> _roles = new();
    private readonly List<Action<GameContext>> _onBuilt = new();

    internal ContextBuilder(GameContext context, ContainerBuilder builder)
    {
        Context = context;
        Builder = builder;
    }

    public GameContext Context { get; }
    public ContainerBuilder Builder { get; }
    public World World => Context.World;
    public Scene? Scene => Context.Scene;

    internal IReadOnlyList<Type> EagerTypes => _eager;
    internal IReadOnlyList<Type> RoleTypes => _roles;
    internal IReadOnlyList<Action<GameContext>> OnBuiltActions => _onBuilt;

    private IRegistrationBuilder<T, TActivator, TStyle> Single<T, TActivator, TStyle>(IRegistrationBuilder<T, TActivator, TStyle> r) =>
        Context.Parent is null ? r.SingleInstance() : r.InstancePerMatchingLifetimeScope(Context.Tag);

    private static void Apply<T, TActivator, TStyle>(IRegistrationBuilder<T, TActivator, TStyle> r, Type impl, Contract contract)
    {
        if (contract is Contract.Self or Contract.InterfacesAndSelf) r.As(impl);
        if (contract is Contract.Interfaces or Contract.InterfacesAndSelf)
        {
            foreach (var i in impl.GetInterfaces())
                r.As(i);
        }
    }

    private void Track(Type impl, Contract contract, bool eager)
    {
        var hasRole = contract != Contract.Self &&
                      (typeof(IInitializable).IsAssignableFrom(impl) || typeof(ITickable).IsAssignableFrom(impl) ||
                       typeof(ILateTickable).IsAssignableFrom(impl));
        if (hasRole) _roles.Add(impl);
        if (eager || hasRole) _eager.Add(impl);
    }

    /// <summary>Single instance of <typeparamref name="T"/>, constructed from the context.</summary>
    public void BindSingle<T>(Contract contract = Contract.Self, bool eager = false) where T : notnull
    {
        var r = Builder.RegisterType<T>();
        Apply(r, typeof(T), contract);
        if (contract != Contract.Self) r.As<T>(); // the context resolves its roles by class
        Single(r);
        Track(typeof(T), contract, eager);
    }

    public void BindSingle<TContract, TImpl>(bool eager = false) where TImpl : TContract where TContract : notnull
    {
        Single(Builder.RegisterType<TImpl>().As<TContract>().As<TImpl>());
        Track(typeof(TImpl), Contract.Self, eager);
    }

    public void BindSingleKeyed<TContract, TImpl>(object key) where TImpl : TContract where TContract : notnull =>
        Single(Builder.RegisterType<TImpl>().Keyed<TContract>(key));

    public void BindTransient<T>() where T : notnull => Builder.RegisterType<T>().AsSelf().InstancePerDependency();

    public void BindTransient<TContract, TImpl>() where TImpl : TContract where TContract : notnull =>
        Builder.RegisterType<TImpl>().As<TContract>().InstancePerDependency();

    public void BindInstance<T>(T instance) where T : class => Builder.RegisterInstance(instance).As<T>().ExternallyOwned();

    /// <summary>Single, read from another service at first request.</summary>
    public void BindGetter<T, TSource>(Func<TSource, T> getter) where T : class where TSource : notnull =>
        Single(Builder.Register(c => getter(c.Resolve<TSource>())).As<T>().ExternallyOwned());

    /// <summary>The first component of the type in this context's scene, inactive objects included.</summary>
    public void BindFoundInScene<T>() where T : class
    {
        var ctx = Context;
        Single(Builder.Register(_ => ctx.Scene?.FindComponent<T>()
                                     ?? throw new InvalidOperationException($"No {typeof(T).Name} found in scene {ctx.Scene?.Name}."))
            .As<T>().ExternallyOwned());
    }

    /// <summary>Every component of the type in this context's scene that passes the filter.</summary>
    public void BindAllFoundInScene<T>(Func<T, bool> filter) where T : class
    {
        var ctx = Context;
        Single(Builder.Register(_ => (IReadOnlyList<T>)(ctx.Scene?.FindComponents(filter) ?? new List<T>()))
            .As<IReadOnlyList<T>>().ExternallyOwned());
    }

    /// <summary>A component carried by a fresh scene object that lives as long as the context.</summary>
    public void BindNewSceneObject<T>(Contract contract = Contract.Self, bool eager = false) where T : Component, new()
    {
        var ctx = Context;
        var r = Builder.Register(c =>
        {
            var o = new SceneObject(ctx.World, typeof(T).Name, ctx.Scene);
            var component = o.AddComponent<T>();
            ctx.InjectComponent(component, c);
            ctx.Own(o);
            return component;
        }).ExternallyOwned();
        Apply(r, typeof(T), contract);
        if (contract != Contract.Self) r.As<T>();
        Single(r);
        Track(typeof(T), contract, eager);
    }

    /// <summary>Runs once the container is built, before eager services are made (signal wiring goes here).</summary>
    public void OnBuilt(Action<GameContext> action) => _onBuilt.Add(action);
}
