/*
 * Turns registered builders into live scenes and keeps the context of each scene that has
 * installers. Asynchronous requests check their arguments at once, then post the work to the
 * world's main thread and return an operation that the posted work finishes. LoadSceneNow runs the
 * same Load directly. Builders must be registered before a load names them, and ProjectContext
 * must be set before loading a scene with installers that finds no parent scene context.
 */
using System.Globalization;
using Engine.Container;

namespace Engine.Scenes;

/// <summary>
/// Scene loading like the engine's: by name or build index, additive or single, completed on a
/// later frame with a completion event. Scenes with installers get a context of their own.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, ISceneBuilder> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<Scene, GameContext> _contexts = new();

    internal SceneManager(World world) => _world = world;

    /// <summary>The app-wide context; scene contexts without a parent scene hang under it.</summary>
    public GameContext? ProjectContext { get; set; }

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Names match by case; registering a name again replaces the earlier builder.
    /// </summary>
    public void Register(ISceneBuilder builder) => _builders[builder.Name] = builder;

    public ISceneBuilder? BuilderOf(int buildIndex) => _builders.Values.FirstOrDefault(b => b.BuildIndex == buildIndex);

    public GameContext? ContextOf(Scene scene) => _contexts.GetValueOrDefault(scene);

    /// <summary>
    /// With no match the default pair is returned, whose Value is null.
    /// </summary>
    public GameContext? ContextOf(string sceneName) =>
        _contexts.FirstOrDefault(kv => kv.Key.Name == sceneName && kv.Key.IsLoaded).Value;

    public SceneLoadOperation LoadSceneAsync(int buildIndex, bool additive = true)
    {
        var b = BuilderOf(buildIndex) ?? throw new ArgumentException($"No scene with build index {buildIndex}.");
        return LoadSceneAsync(b.Name, additive);
    }

    public SceneLoadOperation LoadSceneAsync(string name, bool additive = true)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new ArgumentException($"No scene named \"{name}\".");
        var op = new SceneLoadOperation(name);
        _world.MainThread.Post(_ => Load(builder, additive, op), null);
        return op;
    }

    /// <summary>Loads a scene at once (used to start the first scene of a run).</summary>
    public Scene LoadSceneNow(string name, bool additive = true)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new ArgumentException($"No scene named \"{name}\".");
        var op = new SceneLoadOperation(name);
        Load(builder, additive, op);
        // Load has called Finish by now, so Scene is set.
        return op.Scene!;
    }

    private void Load(ISceneBuilder builder, bool additive, SceneLoadOperation op)
    {
        // A single load unloads only scenes with a build index of 0 or more; negative ones stay.
        // The list is copied because unloading changes the world's scenes.
        if (!additive)
            foreach (var s in _world.Scenes.Where(s => s.BuildIndex >= 0).ToList())
                UnloadNow(s);
        var scene = _world.AddScene(builder.Name, builder.BuildIndex);
        var previousActive = _world.ActiveScene;
        _world.ActiveScene = scene;
        try
        {
            builder.Build(scene, _world);
            var installers = builder.Installers(scene);
            if (installers.Count > 0)
            {
                var parent = builder.ParentScene is null ? ProjectContext : ContextOf(builder.ParentScene);
                // A named parent that isn't loaded or has no context falls back to ProjectContext.
                parent ??= ProjectContext ?? throw new InvalidOperationException($"Scene {builder.Name} needs a parent context.");
                var ctx = parent.CreateChild(builder.Name, scene, installers.ToArray());
                // Stored before injection and start, so ContextOf already finds it during both;
                // every root is injected before the context starts.
                _contexts[scene] = ctx;
                foreach (var root in scene.RootObjects.ToList()) ctx.Inject(root);
                ctx.Start();
            }
        }
        finally
        {
            // Runs even when building throws. After a single load, or when the previous scene has
            // a negative index, the new scene stays active.
            if (additive && previousActive.IsLoaded && previousActive.BuildIndex >= 0) _world.ActiveScene = previousActive;
        }
        // SceneLoaded subscribers run before the operation's own handlers and awaiters.
        SceneLoaded?.Invoke(scene);
        op.Finish(scene);
    }

    public SceneLoadOperation UnloadSceneAsync(int buildIndex)
    {
        // The scene is picked at the call, not when the posted work runs; if none matches, the
        // operation still finishes later, with a null scene.
        var scene = _world.Scenes.FirstOrDefault(s => s.BuildIndex == buildIndex && s.IsLoaded);
        var op = new SceneLoadOperation(scene?.Name ?? buildIndex.ToString(CultureInfo.InvariantCulture));
        _world.MainThread.Post(_ =>
        {
            if (scene is not null) UnloadNow(scene);
            op.Finish(scene);
        }, null);
        return op;
    }

    public SceneLoadOperation UnloadSceneAsync(string name)
    {
        var scene = _world.GetScene(name);
        // An unknown name gives an operation that is already done, so Completed handlers run as
        // they are added.
        return scene is null ? Done(name) : UnloadSceneAsync(scene.BuildIndex);
    }

    private static SceneLoadOperation Done(string name)
    {
        var op = new SceneLoadOperation(name);
        op.Finish(null);
        return op;
    }

    private void UnloadNow(Scene scene)
    {
        // The context is disposed while its scene is still in the world; SceneUnloaded comes after
        // removal.
        if (_contexts.Remove(scene, out var ctx)) ctx.Dispose();
        _world.RemoveScene(scene);
        SceneUnloaded?.Invoke(scene);
    }
}
