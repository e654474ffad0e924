using System.Text.Json.Serialization;

namespace Integration.Analytics;

/// <summary>
/// The lookup service's answer, read as a JSON object whose members "country" and "countryCode"
/// fill the fields of the same name; other members are ignored and an absent one leaves its field
/// absent.
/// </summary>
public sealed class GeoDataInternal : IGeoData
{
    // Field names are the answer's member names.
#pragma warning disable IDE1006
    [JsonInclude] public string? country;
    [JsonInclude] public string? countryCode;

    // Never sent by the service; ignored should an answer carry it.
    [JsonIgnore] public IGeoData? _geoData;
#pragma warning restore IDE1006

    [JsonIgnore] public string? Country => country;
    [JsonIgnore] public string? CountryCode => countryCode;
    [JsonIgnore] public IGeoData? GeoData => _geoData;
}
