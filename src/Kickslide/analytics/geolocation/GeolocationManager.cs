using Engine;
using Platform.Analytics;

namespace Integration.Analytics;

/// <summary>
/// Finds the user's country from the device's public IP address for the "country" parameter of
/// every event: at most one HTTPS GET of "/json/" on the configured lookup host per run. Without a
/// configured host nothing is looked up and the country stays "n/a". The client has a timeout and a
/// cap on the answer's size, as the answer is outside input.
/// </summary>
public sealed class GeolocationManager : IGeoData, IDisposable
{
    public const string NotAvailable = "n/a";
    public const int MaxAnswerBytes = 4096;
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpMessageHandler? _handler;
    private HttpClient? _client;
    private GeoDataHandler? _geoData;

    /// <param name="handler">The HTTP stack to use (tests pass their own); the platform's when absent.</param>
    public GeolocationManager(AnalyticsSettings settings, HttpMessageHandler? handler = null)
    {
        _handler = handler;
        IP_GEO_API_URL = settings.GeolocationHost is { } host ? $"https://{host}/json/" : null;
    }

    /// <summary>The lookup's address: https, the configured host, "/json/"; none without a host.</summary>
    public string? IP_GEO_API_URL { get; }

    public string Country => _geoData?.Country ?? NotAvailable;

    public string CountryCode => _geoData?.CountryCode ?? "";

    /// <summary>The lookup of this run, or none before <see cref="GetIpGeoData"/> was first called.</summary>
    public IGeoData? GeoData => _geoData;

    string? IGeoData.Country => Country;
    string? IGeoData.CountryCode => CountryCode;

    /// <summary>The one lookup of this run, started at the first call.</summary>
    public IGeoDataAsyncHandler GetIpGeoData()
    {
        if (_geoData is not null) return _geoData;
        if (IP_GEO_API_URL is null)
        {
            Log.Debug($"{AnalyticsSettings.GeolocationHostKey} is not set: no IP lookup, the country stays \"{NotAvailable}\".");
            _geoData = new GeoDataHandler(null);
            return _geoData;
        }
        _client ??= new HttpClient(_handler ?? new SocketsHttpHandler(), disposeHandler: _handler is null)
        {
            Timeout = RequestTimeout,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
        _geoData = new GeoDataHandler(_client.GetAsync(IP_GEO_API_URL));
        return _geoData;
    }

    public void Dispose() => _client?.Dispose();
}
