using System.Net;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine;

namespace Integration.Analytics;

/// <summary>
/// The one geolocation lookup of a run: the request starts when the handler is made; the answer is
/// decoded once for all waiters, and every later waiter gets that answer. A response
/// that could not be decoded is decoded again by a later waiter (with the same result, as the
/// response does not change).
/// </summary>
public sealed class GeoDataHandler : IGeoDataAsyncHandler, IGeoData
{
    private const string NotAvailable = "n/a";

    private static readonly JsonSerializerOptions JsonOptions = new() { MaxDepth = 8 };

    private readonly Task<HttpResponseMessage> _response;
    private readonly TaskAwaiter<HttpResponseMessage> _awaiter;
    private readonly int _maxAnswerBytes;
    private GeoDataInternal? _geoData;
    private Task<IGeoData?>? _decoding;

    /// <param name="request">The pending response; none when there is nothing to look up (no host configured).</param>
    /// <param name="maxAnswerBytes">Answers longer than this are refused: the body is outside input.</param>
    public GeoDataHandler(Task<HttpResponseMessage>? request, int maxAnswerBytes = GeolocationManager.MaxAnswerBytes)
    {
        HasRequest = request is not null;
        _response = request ?? Task.FromResult(new HttpResponseMessage(HttpStatusCode.NoContent));
        _awaiter = _response.GetAwaiter();
        _maxAnswerBytes = maxAnswerBytes;
    }

    /// <summary>False when the handler stands for "no lookup": it answers none at once.</summary>
    public bool HasRequest { get; }

    public string? Country => _geoData is null ? NotAvailable : _geoData.Country;
    public string? CountryCode => _geoData is null ? NotAvailable : _geoData.CountryCode;
    public IGeoData? GeoData => _geoData;

    public TaskAwaiter<HttpResponseMessage> GetAwaiter() => _awaiter;

    /// <summary>
    /// Every waiter shares one decoding of the answer, whichever thread it resumes on; only after a
    /// decoding that gave nothing (or failed) does a later request decode again.
    /// </summary>
    public Task<IGeoData?> RequestGeoDataAsync()
    {
        if (_geoData is not null || !HasRequest) return Task.FromResult<IGeoData?>(_geoData);
        var decoding = _decoding;
        if (decoding is null || decoding.IsFaulted || decoding.IsCanceled || (decoding.IsCompletedSuccessfully && decoding.Result is null))
            _decoding = decoding = DecodeAsync();
        return decoding;
    }

    /// <summary>
    /// The answer with only what may go into every analytics event: a country code of two or three
    /// letters, and a country name of letters and the few marks real names use, at most
    /// <see cref="MaxCountryLength"/> long. Anything else is left absent, as if the service had not
    /// sent it, so the country reads "n/a".
    /// </summary>
    private static GeoDataInternal Checked(GeoDataInternal answer)
    {
        var checkedAnswer = new GeoDataInternal
        {
            country = IsCountryName(answer.country) ? answer.country : null,
            countryCode = IsCountryCode(answer.countryCode) ? answer.countryCode : null,
        };
        if (checkedAnswer.country != answer.country || checkedAnswer.countryCode != answer.countryCode)
            Log.Warning("Geolocation answer not used in part: its country is not a short name of letters.");
        return checkedAnswer;
    }

    public const int MaxCountryLength = 56;

    public static bool IsCountryCode(string? code) => code is { Length: 2 or 3 } && code.All(char.IsAsciiLetter);

    /// <summary>"Portugal", "Côte d'Ivoire", "Bonaire, Sint Eustatius, and Saba": words of letters with single marks between.</summary>
    public static bool IsCountryName(string? name)
    {
        if (name is null || name.Length is 0 or > MaxCountryLength || !char.IsLetter(name[0])) return false;
        var previous = 'x';
        foreach (var c in name)
        {
            var mark = c is ' ' or '\'' or '-' or '.' or ',' or '(' or ')' or '&';
            if (!char.IsLetter(c) && !mark) return false;
            if (c == ' ' && previous == ' ') return false;
            previous = c;
        }
        return previous != ' ';
    }

    private async Task<IGeoData?> DecodeAsync()
    {
        var response = await _response;
        if (_geoData is not null) return _geoData;
        try
        {
            if (response.StatusCode != HttpStatusCode.OK)
                throw new HttpRequestException(response.ReasonPhrase ?? $"HTTP {(int)response.StatusCode}", null, response.StatusCode);
            // The body is already buffered (and capped) by the client, so this does not wait.
            var body = await response.Content.ReadAsByteArrayAsync();
            if (body.Length > _maxAnswerBytes)
                throw new HttpRequestException($"the answer is longer than {_maxAnswerBytes} bytes");
            var answer = JsonSerializer.Deserialize<GeoDataInternal>(body, JsonOptions)
                         ?? throw new JsonException("the answer is null");
            _geoData = Checked(answer);
        }
        catch (Exception e) when (e is HttpRequestException or JsonException or IOException or InvalidOperationException or NotSupportedException)
        {
            Log.Warning($"Geolocation answer not used: {e.Message}");
        }
        return _geoData;
    }
}
