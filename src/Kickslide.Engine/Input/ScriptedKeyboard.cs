namespace Engine.Input;

/// <summary>
/// A keyboard worked by code (the script runner's "key" lines): the keys set are pressed and held
/// for as long as they stay set, as the window's keyboard reports a press in the frame it came.
/// </summary>
public sealed class ScriptedKeyboard : IKeyboardSource
{
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _held = new();

    /// <summary>Presses <paramref name="key"/> with <paramref name="modifiers"/> held; they stay until <see cref="ReleaseAll"/>.</summary>
    public void Press(Key key, IEnumerable<Key>? modifiers = null)
    {
        foreach (var m in modifiers ?? Array.Empty<Key>()) _held.Add(m);
        _pressed.Add(key);
        _held.Add(key);
    }

    public void ReleaseAll()
    {
        _pressed.Clear();
        _held.Clear();
    }

    public bool WasPressed(Key key) => _pressed.Contains(key);

    public bool IsDown(Key key) => _held.Contains(key);
}
