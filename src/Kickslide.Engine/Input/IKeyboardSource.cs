namespace Engine.Input;

/// <summary>The platform's keyboard, polled once per frame.</summary>
public interface IKeyboardSource
{
    bool WasPressed(Key key);
    bool IsDown(Key key);
}
