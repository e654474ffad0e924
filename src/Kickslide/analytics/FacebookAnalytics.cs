using Engine;
using Platform.Analytics;

namespace Integration.Analytics;

/// <summary>
/// Reports every event to the Facebook SDK. While the SDK is not initialised, events wait in a
/// buffer of this provider's own; they go out when an initialisation completes, which is tried
/// again at every resume.
/// </summary>
public sealed class FacebookAnalytics : IAnalytics
{
    private readonly IFacebookSdk _sdk;
    private readonly EventHolder _eventBuffer = new();

    public FacebookAnalytics(IFacebookSdk sdk) => _sdk = sdk;

    /// <summary>Events waiting for the SDK.</summary>
    public int Buffered => _eventBuffer.Count;

    public void Init() => ActivateFb();

    public void Track(string eventName, ParameterMap? parameters = null)
    {
        if (_sdk.IsInitialized) _sdk.LogAppEvent(eventName, null, parameters ?? new ParameterMap());
        else _eventBuffer.Add(eventName, parameters);
    }

    public void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus) ActivateFb();
    }

    public void ActivateFb()
    {
        if (_sdk.IsInitialized)
        {
            _sdk.ActivateApp();
            return;
        }
        _sdk.Init(OnInitComplete);
    }

    public void FlushEvents()
    {
        if (_sdk.IsInitialized) _eventBuffer.FlushEvents(Track);
    }

    private void OnInitComplete()
    {
        if (_sdk.IsInitialized)
        {
            _sdk.ActivateApp();
            FlushEvents();
        }
        else
        {
            Log.Error("Failed initialize fb sdk");
        }
    }
}
