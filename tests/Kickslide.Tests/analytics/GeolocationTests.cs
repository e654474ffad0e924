/*
 * Checks how GeolocationManager looks up the player's country over HTTP and what it accepts from
 * the answer. A FakeHttp holds each answer back, so a test can look at the manager before the
 * request, while it is pending and after it. GetIpGeoData starts the one request of a run and
 * returns its handler; awaiting RequestGeoDataAsync then decodes the answer and fills Country and
 * CountryCode. An answer that cannot be used leaves the country at n/a.
 */
using System.Net;
using Engine;
using Integration.Analytics;
using Platform.Analytics;

namespace Kickslide.Tests.Analytics;

public sealed class GeolocationTests
{
    private static GeolocationManager Manager(FakeHttp http) => new(new AnalyticsSettings { GeolocationHost = "geo.test" }, http);

    /// <summary>
    /// The release has to come before the await: with the answer still held back, the await would
    /// not end.
    /// </summary>
    private static async Task<IGeoData?> Lookup(GeolocationManager manager, FakeHttp http)
    {
        var handler = manager.GetIpGeoData();
        http.Release();
        return await handler.RequestGeoDataAsync();
    }

    [Fact]
    public async Task One_get_of_json_on_the_host_however_often_it_is_asked_and_its_answer_gives_the_country()
    {
        var http = new FakeHttp("""{"status":"success","country":"Portugal","countryCode":"PT","city":"Porto"}""");
        var manager = Manager(http);
        // Before any lookup the code is an empty string; while one is pending it reads n/a, as the
        // country does.
        Assert.Equal(("n/a", "", null), (manager.Country, manager.CountryCode, manager.GeoData));

        var handler = manager.GetIpGeoData();
        Assert.Same(handler, manager.GetIpGeoData());
        Assert.Equal(("n/a", "n/a"), (manager.Country, manager.CountryCode)); // pending
        http.Release();
        var first = handler.RequestGeoDataAsync();
        var second = handler.RequestGeoDataAsync();
        // Two waits on one handler give the same data object, so the second does not produce a
        // result of its own.
        Assert.Same(await first, await second);

        Assert.Equal(("Portugal", "PT"), (manager.Country, manager.CountryCode));
        // Assert.Single returns the only element, so this checks the address and also that two
        // calls of GetIpGeoData made one request.
        Assert.Equal(new Uri("https://geo.test/json/"), Assert.Single(http.Uris));
        Assert.Same(handler, manager.GeoData);
    }

    [Fact]
    public async Task An_answer_without_a_country_leaves_it_not_available_but_keeps_the_code()
    {
        var http = new FakeHttp("""{"countryCode":"PT"}""");
        var manager = Manager(http);
        await Lookup(manager, http);
        Assert.Equal(("n/a", "PT"), (manager.Country, manager.CountryCode));
    }

    [Theory]
    [InlineData("{}", 404, "Not Found", "Not Found")]
    [InlineData("<html>busy</html>", 200, null, "Geolocation answer not used")]
    [InlineData("""{"country":5}""", 200, null, "Geolocation answer not used")]
    [InlineData("null", 200, null, "the answer is null")]
    [InlineData("""{"a":[[[[[[[[[[1]]]]]]]]]]}""", 200, null, "Geolocation answer not used")]
    public async Task An_answer_that_cannot_be_used_is_logged_and_the_country_stays_not_available(string body, int status, string? reason,
        string logged)
    {
        using var log = Log.Capture();
        var http = new FakeHttp(body, (HttpStatusCode)status, reason);
        var manager = Manager(http);
        // A bad status, text that is not JSON, a value of the wrong type, a bare null and deep
        // nesting all end in a null result, not in an exception for the awaiting caller.
        Assert.Null(await Lookup(manager, http));
        Assert.Equal("n/a", manager.Country);
        Assert.Contains(log.Messages, m => m.Contains(logged, StringComparison.Ordinal));

        // A later wait decodes the same response again, with the same outcome.
        Assert.Null(await manager.GetIpGeoData().RequestGeoDataAsync());
        Assert.Equal(1, http.Requests);
    }

    [Fact]
    public async Task An_answer_longer_than_the_cap_is_refused_by_the_client()
    {
        // The text around the name adds 14 characters, so the body is MaxAnswerBytes + 14 bytes
        // long, just over the cap.
        var http = new FakeHttp("{\"country\":\"" + new string('x', GeolocationManager.MaxAnswerBytes) + "\"}");
        var manager = Manager(http);
        // Unlike an answer that cannot be decoded, one over the cap reaches the awaiting caller as
        // an exception.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => Lookup(manager, http));
        Assert.Equal("n/a", manager.Country);
    }

    /// <summary>The country goes into every event: only a short name of letters is taken from the answer.</summary>
    [Theory]
    [InlineData("Portugal", "PT", "Portugal", "PT")]
    [InlineData("Côte d'Ivoire", "CI", "Côte d'Ivoire", "CI")]
    [InlineData("Bonaire, Sint Eustatius, and Saba", "BQ", "Bonaire, Sint Eustatius, and Saba", "BQ")]
    [InlineData("Portugal\n", "PT\u0000", "n/a", "")]
    [InlineData("Port\u001b[31mugal", "P1", "n/a", "")]
    [InlineData("   ", "PRT", "n/a", "PRT")]
    [InlineData("<script>", "PTPT", "n/a", "")]
    [InlineData("Portugal  Spain", "", "n/a", "")]
    public async Task Only_a_short_name_of_letters_becomes_the_country(string country, string code, string expectedCountry, string expectedCode)
    {
        // Serialising escapes the newline, null and escape characters, so the body is valid JSON
        // and a refusal is due to the decoded text, not to its syntax.
        var body = System.Text.Json.JsonSerializer.Serialize(new { country, countryCode = code });
        var http = new FakeHttp(body);
        var manager = Manager(http);
        await Lookup(manager, http);
        // Name and code are judged separately: a blank country still leaves PRT in place. Codes of
        // two and three letters pass, while P1 with its digit and PTPT with four letters become
        // empty.
        Assert.Equal((expectedCountry, expectedCode), (manager.Country, manager.CountryCode));
    }

    [Fact]
    public async Task A_country_of_kilobytes_stays_not_available()
    {
        // With the 14 characters around the name the body is 86 bytes below the cap, so the client
        // accepts it and it is the length of the name that gets it refused.
        var http = new FakeHttp("{\"country\":\"" + new string('x', GeolocationManager.MaxAnswerBytes - 100) + "\"}");
        var manager = Manager(http);
        await Lookup(manager, http);
        Assert.Equal("n/a", manager.Country);
    }

    [Fact]
    public async Task Without_a_host_nothing_is_requested()
    {
        var manager = new GeolocationManager(AnalyticsSettings.Default, new FakeHttp(new InvalidOperationException("no request expected")));
        // The default settings name no host, so there is no address to ask and the lookup gives
        // null.
        Assert.Null(manager.IP_GEO_API_URL);
        Assert.Null(await manager.GetIpGeoData().RequestGeoDataAsync());
        Assert.Equal("n/a", manager.Country);
        Assert.NotNull(manager.GeoData); // the lookup of this run exists, so a resume does not try again
    }
}
