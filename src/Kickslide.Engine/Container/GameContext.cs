/*
 * Builds an Autofac scope from installers and runs the services bound in it. Creation installs the
 * bindings, builds the scope and runs the OnBuilt actions; Start then resolves the eager services,
 * initialises the roles and hands the tickers to the world. Contexts form a tree: a child scope
 * resolves from its parent's, and disposing a parent disposes its children first. The
 * ContextBuilder filled during creation is kept because Start reads its type lists.
 */
using Autofac;

namespace Engine.Container;

/// <summary>
/// One dependency context (app-wide, a scene, …): an Autofac lifetime scope plus the lifecycle it
/// drives. <see cref="Start"/> makes the eager services and calls <c>Initialize</c> in binding
/// order, then ticks the tick roles with the world until the context is disposed.
/// </summary>
public sealed class GameContext : IDisposable
{
    public const string AppTag = "App";

    private readonly List<IDisposable> _owned = new();
    private readonly List<SceneObject> _ownedObjects = new();
    private readonly List<ITickable> _ticks = new();
    private readonly List<ILateTickable> _lateTicks = new();
    private readonly List<GameContext> _children = new();
    private ContextBuilder? _builder;
    private bool _started;
    private bool _disposed;

    private GameContext(World world, Scene? scene, GameContext? parent, string tag)
    {
        World = world;
        Scene = scene;
        Parent = parent;
        Tag = tag;
    }

    public World World { get; }
    public Scene? Scene { get; }
    public GameContext? Parent { get; }
    public string Tag { get; }
    public ILifetimeScope Scope { get; private set; } = null!;
    public bool IsDisposed => _disposed;

    public static GameContext CreateRoot(World world, params IInstaller[] installers) =>
        Create(world, world.ActiveScene, null, AppTag, installers);

    public GameContext CreateChild(string tag, Scene? scene, params IInstaller[] installers)
    {
        var child = Create(World, scene, this, tag, installers);
        _children.Add(child);
        return child;
    }

    private static GameContext Create(World world, Scene? scene, GameContext? parent, string tag, IInstaller[] installers)
    {
        var ctx = new GameContext(world, scene, parent, tag);
        // Runs inside the scope's construction, so the installers only register here; Scope is not
        // assigned yet and nothing can be resolved through it.
        void Install(ContainerBuilder cb)
        {
            var b = new ContextBuilder(ctx, cb);
            cb.RegisterInstance(ctx).AsSelf().ExternallyOwned();
            cb.RegisterInstance(world).AsSelf().ExternallyOwned();
            foreach (var installer in installers) installer.InstallBindings(b);
            ctx._builder = b;
        }

        if (parent is null)
        {
            var cb = new ContainerBuilder();
            Install(cb);
            ctx.Scope = cb.Build();
        }
        else
        {
            // The tag must equal ctx.Tag, since ContextBuilder ties a child's single instances to
            // the scope carrying that tag.
            ctx.Scope = parent.Scope.BeginLifetimeScope(tag, Install);
        }
        // Scope is set by now, so these actions can resolve services, before Start makes the eager
        // ones.
        foreach (var a in ctx._builder!.OnBuiltActions) a(ctx);
        return ctx;
    }

    public T Resolve<T>() where T : notnull => Scope.Resolve<T>();
    public object Resolve(Type t) => Scope.Resolve(t);
    public T? ResolveOptional<T>() where T : class => Scope.ResolveOptional<T>();
    public T ResolveKeyed<T>(object key) where T : notnull => Scope.ResolveKeyed<T>(key);

    /// <summary>Creates eager services, calls Initialize in binding order, starts ticking.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        var b = _builder!;
        foreach (var t in b.EagerTypes) Scope.Resolve(t);
        // Roles resolve by class. A type bound twice can yield the same instance twice, hence the
        // Contains and Distinct checks that keep it from ticking or initialising twice.
        var roles = b.RoleTypes.Select(t => Scope.Resolve(t)).ToList();
        foreach (var r in roles)
        {
            if (r is ITickable t && !_ticks.Contains(t)) _ticks.Add(t);
            if (r is ILateTickable lt && !_lateTicks.Contains(lt)) _lateTicks.Add(lt);
        }
        foreach (var r in roles.Distinct())
            if (r is IInitializable i) i.Initialize();
        // An Initialize may dispose this context. Dispose has then already removed the tickers,
        // and adding them now would leave them running in the world.
        if (_disposed) return;
        foreach (var t in _ticks) World.AddTickable(t);
        foreach (var t in _lateTicks) World.AddLateTickable(t);
    }

    /// <summary>Keeps a subscription or other handle alive for the life of the context.</summary>
    public void Own(IDisposable d) => _owned.Add(d);

    internal void Own(SceneObject o) => _ownedObjects.Add(o);

    /// <summary>Calls the injection methods of every component under <paramref name="root"/>, inactive included.</summary>
    public void Inject(SceneObject root) => SceneInjector.Inject(root, Scope);

    public void InjectComponent(Component c, IComponentContext? from = null) => SceneInjector.InjectComponent(c, from ?? Scope);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Iterates over a copy because each child removes itself from this list as it is disposed.
        foreach (var c in _children.ToArray()) c.Dispose();
        Parent?._children.Remove(this);
        foreach (var t in _ticks) World.RemoveTickable(t);
        foreach (var t in _lateTicks) World.RemoveLateTickable(t);
        // Handles go in reverse order of registration, while the scope's services are still alive.
        for (var i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        Scope.Dispose();
        // ContextBuilder registers these objects' components as externally owned, so disposing the
        // scope does not destroy them.
        foreach (var o in _ownedObjects) o.Destroy();
    }
}
