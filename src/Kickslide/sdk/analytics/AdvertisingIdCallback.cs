namespace Platform.Analytics;

/// <summary>The platform's answer to the advertising-identifier request; an empty or absent error means success.</summary>
public delegate void AdvertisingIdCallback(string? advertisingId, bool trackingEnabled, string? error);
