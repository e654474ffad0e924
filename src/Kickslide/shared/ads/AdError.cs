namespace Ads;

/// <summary>An error of the ad network as it reaches the game: the network's code and its description.</summary>
public sealed record AdError(int code, string description)
{
    public override string ToString() => $"{code}: {description}";
}
