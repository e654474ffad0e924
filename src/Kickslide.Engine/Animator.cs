namespace Engine;

/// <summary>
/// Animation state machine of a model: bool parameters, one-shot triggers, and the state being
/// played with its normalised time. Clips are procedural; the renderer reads the state each frame.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new();
    private readonly HashSet<string> _triggers = new();
    private readonly Dictionary<string, float> _clipLengths = new();

    /// <summary>State the animator is in ("idle", "run", a trigger's state …).</summary>
    public string State { get; private set; } = "idle";

    /// <summary>Seconds spent in <see cref="State"/>.</summary>
    public float StateTime { get; private set; }

    public int TriggerCount { get; private set; }

    public event Action<string>? TriggerFired;

    protected internal override bool WantsUpdate => true;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public void SetTrigger(string name)
    {
        _triggers.Add(name);
        TriggerCount++;
        // A trigger starts its one-shot state at once; "kick" and friends take over from run/idle.
        EnterState(name);
        _triggers.Remove(name);
        TriggerFired?.Invoke(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetClipLength(string state, float seconds) => _clipLengths[state] = seconds;

    public bool HasClip(string state) => _clipLengths.ContainsKey(state);

    public float GetClipLength(string state) => _clipLengths.TryGetValue(state, out var s) ? s : 1f;

    /// <summary>Plays <paramref name="state"/> on a layer from a normalised time (0 = start, 1 = end).</summary>
    public void Play(string state, int layer, float normalizedTime)
    {
        EnterState(state);
        StateTime = MathUtil.Clamp01(normalizedTime) * GetClipLength(state);
    }

    public float NormalizedTime => StateTime / Math.Max(1e-6f, GetClipLength(State));

    private void EnterState(string state)
    {
        State = state;
        StateTime = 0f;
    }

    protected internal override void Update()
    {
        StateTime += Time.DeltaTime;
        var oneShot = State is "kick" or "kill";
        if (oneShot && StateTime >= GetClipLength(State)) EnterState(GetBool("isMoving") ? "run" : "idle");
        else if (State is "idle" or "run")
        {
            var wanted = GetBool("isMoving") ? "run" : "idle";
            if (wanted != State) EnterState(wanted);
        }
    }
}
