namespace Engine.Input;

/// <summary>The input devices of the platform the world runs on (none, headless), and its clipboard.</summary>
public sealed class PlatformInput
{
    private static readonly NoInput None = new();

    public ITouchSource Touch { get; set; } = None;
    public IPointerSource Pointer { get; set; } = None;
    public IKeyboardSource Keyboard { get; set; } = new NoKeyboard();
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The first gamepad, as presses and flicks of this frame; its device is the platform's (none headless).</summary>
    public GamepadInput Gamepad { get; } = new();

    /// <summary>Set by the interface layer; swipe sources consult it before starting a drag.</summary>
    public IPointerCapture? PointerCapture { get; set; }

    private sealed class NoKeyboard : IKeyboardSource
    {
        public bool WasPressed(Key key) => false;
        public bool IsDown(Key key) => false;
    }
}
