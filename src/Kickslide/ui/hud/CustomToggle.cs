using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// A switch made of two buttons: the enable button shows while the switch is on, the disable button
/// while it is off; pressing the visible one flips the switch.
/// </summary>
public sealed class CustomToggle : Component
{
    internal Button? _enableButton;
    internal Button? _disableButton;
    private bool _state;

    public event Action<bool>? ChangeState;

    protected internal override bool WantsUpdate => false;

    public bool IsEnabled
    {
        get => _state;
        set
        {
            _state = value;
            _enableButton?.GameObject.SetActive(_state);
            _disableButton?.GameObject.SetActive(!_state);
            ChangeState?.Invoke(_state);
        }
    }

    protected internal override void Awake()
    {
        _enableButton?.OnClick.AddListener(EnableButtonListener);
        _disableButton?.OnClick.AddListener(DisableButtonListener);
    }

    protected internal override void OnDestroy()
    {
        _enableButton?.OnClick.RemoveListener(EnableButtonListener);
        _disableButton?.OnClick.RemoveListener(DisableButtonListener);
    }

    private void EnableButtonListener() => IsEnabled = !IsEnabled;

    private void DisableButtonListener() => IsEnabled = !IsEnabled;
}
