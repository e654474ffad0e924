namespace Integration.Analytics;

/// <summary>One geolocation lookup that can be waited for.</summary>
public interface IGeoDataAsyncHandler
{
    /// <summary>The decoded answer (none if it could not be decoded); fails with the request's error when there was no response.</summary>
    Task<IGeoData?> RequestGeoDataAsync();
}
