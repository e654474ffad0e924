namespace Kickslide.App;

/// <summary>Sees every signal fired on a game-scene bus, before its subscribers (tools only).</summary>
public sealed class SignalTrace
{
    private readonly Action<object> _record;

    public SignalTrace(Action<object> record) => _record = record;

    public void Record(object signal) => _record(signal);
}
