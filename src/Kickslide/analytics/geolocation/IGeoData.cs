namespace Integration.Analytics;

/// <summary>Where the device's public address is, as far as it is known.</summary>
public interface IGeoData
{
    string? Country { get; }

    string? CountryCode { get; }

    IGeoData? GeoData { get; }
}
