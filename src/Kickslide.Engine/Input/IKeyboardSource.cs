namespace Engine.Input;

/// <summary>The platform's keyboard, polled once per frame.</summary>
public interface IKeyboardSource
{
    bool WasPressed(Key key);
    bool IsDown(Key key);

    /// <summary>True when a held key sent a repeat in this frame (text fields delete on it).</summary>
    bool WasRepeated(Key key) => false;

    /// <summary>The characters typed in this frame, in order (text entry; empty on a device without one).</summary>
    string TypedText => "";
}
