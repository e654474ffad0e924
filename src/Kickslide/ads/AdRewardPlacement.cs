namespace Ads;

/// <summary>What the ad network says about a granted reward: where it was shown and what it grants.</summary>
public sealed record AdRewardPlacement(string PlacementName, string RewardName, int RewardAmount);
