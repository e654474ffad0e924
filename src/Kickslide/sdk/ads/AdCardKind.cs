namespace Platform.Ads;

public enum AdCardKind
{
    /// <summary>Closable once its minimum time has passed.</summary>
    Interstitial,

    /// <summary>Grants its reward after its watch time; closing it earlier forfeits the reward.</summary>
    Rewarded,
}
