namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Hooks run in the engine's order:
/// <see cref="Awake"/> once when the object is first active, <see cref="OnEnable"/> each time the
/// component becomes live, <see cref="OnStart"/> before its first <see cref="Update"/>,
/// <see cref="OnDisable"/> when it stops being live and <see cref="OnDestroy"/> once at the end.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;
    internal int UpdateSlot = -1;
    private static int _nextInstanceId;

    /// <summary>A number unique to this component for its lifetime.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref _nextInstanceId);

    public SceneObject GameObject { get; internal set; } = null!;

    public World World => GameObject.World;

    public FrameTime Time => GameObject.World.Time;

    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.RefreshComponent(this);
        }
    }

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>Whether the world should call <see cref="Update"/>; components without per-frame work say no.</summary>
    protected internal virtual bool WantsUpdate => true;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
