using Engine.Input;

namespace Kickslide.Desktop.Input;

/// <summary>
/// The platform touch screen with the first touch hidden, for as long as it lasts, when it began
/// on an interactive element. Updated once per frame.
/// </summary>
public sealed class CapturedTouch : ITouchSource
{
    private readonly PlatformInput _input;
    private int? _hiddenFinger;
    private bool _hideThisFrame;

    public CapturedTouch(PlatformInput input) => _input = input;

    public int TouchCount => _hideThisFrame ? 0 : _input.Touch.TouchCount;

    public Touch GetTouch(int index) => _input.Touch.GetTouch(index);

    public void Update()
    {
        var touch = _input.Touch;
        _hideThisFrame = false;
        if (touch.TouchCount == 0)
        {
            _hiddenFinger = null;
            return;
        }
        var first = touch.GetTouch(0);
        if (first.Phase == TouchPhase.Began)
            _hiddenFinger = _input.PointerCapture?.IsOverInteractive(first.Position) == true ? first.FingerId : null;
        _hideThisFrame = _hiddenFinger == first.FingerId;
        if (_hideThisFrame && first.Phase is TouchPhase.Ended or TouchPhase.Canceled) _hiddenFinger = null;
    }
}
