/*
 * Tracks one scene load or unload, so callers can wait through an event or a task until
 * SceneManager calls Finish.
 */
namespace Engine.Scenes;

/// <summary>An asynchronous scene load or unload; it finishes on a later frame.</summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource<Scene?> _done = new();
    private Action<SceneLoadOperation>? _completed;

    public SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool IsDone { get; private set; }
    public float Progress { get; internal set; }
    public Scene? Scene { get; private set; }
    public Task<Scene?> Task => _done.Task;

    public event Action<SceneLoadOperation> Completed
    {
        add
        {
            // A handler added after the end runs at once inside the add, so late subscribers
            // aren't left waiting.
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(Scene? scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        // State is set first, so handlers see IsDone and Scene; they run before the task
        // completes.
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
        _done.TrySetResult(scene);
    }
}
