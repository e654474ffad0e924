using System.Globalization;
using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>
/// Counts five seconds down while its object is active, reporting each new whole second once and
/// −1 when time is up; its slider shows the time left.
/// </summary>
public sealed class CountdownTimer : Component
{
    public const int COUNTDOWN_TIME = 5;

    internal Text? _currentValue;
    private Slider? _slider;
    private int _lastReading;
    private float _currentTimer;
    private bool isReached;

    public event Action<int>? OnCountdownTick;

    public bool IsReached => isReached;
    public float TimeLeft => _currentTimer;

    protected internal override void Awake() => _slider = GetComponent<Slider>();

    public void StartCountdown()
    {
        _lastReading = 0;
        _currentTimer = COUNTDOWN_TIME;
        isReached = false;
    }

    protected internal override void Update()
    {
        if (isReached) return;
        _currentTimer -= Time.DeltaTime;
        if (_currentTimer < 0)
        {
            _currentTimer = -1;
            OnCountdownTick?.Invoke(-1);
            isReached = true;
            return;
        }
        if (_slider is not null) _slider.Value = _currentTimer / COUNTDOWN_TIME;
        var reading = (int)_currentTimer;
        if (reading == _lastReading) return;
        _lastReading = reading;
        OnCountdownTick?.Invoke(reading);
        if (_currentValue is not null) _currentValue.Value = string.Format(CultureInfo.InvariantCulture, "{0}", _lastReading);
    }
}
