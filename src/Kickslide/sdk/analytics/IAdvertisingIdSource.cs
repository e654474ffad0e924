namespace Platform.Analytics;

/// <summary>The platform's advertising-identifier request.</summary>
public interface IAdvertisingIdSource
{
    /// <summary>Asks for the device's advertising id; the answer comes later, on the main thread, exactly once.</summary>
    void RequestAdvertisingIdentifier(AdvertisingIdCallback callback);
}
