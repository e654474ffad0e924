using Engine;

namespace Ads;

/// <summary>
/// The three limits of the ad policy. They come from the remote configuration service and are
/// remembered in the preferences store, so a run without a remote answer keeps the last known limits.
/// </summary>
public sealed class RemoteSettingsHandler : IDisposable
{
    public const string INTERS_STARTING_FROM_LEVEL_NUM = "intersStartingFromLevelNum";
    public const string INTERS_TIMEOUT = "intersTimeout";
    public const string REWARDED_TO_INTER_TIMEOUT = "rewardedToInterTimeout";

    private readonly IRemoteConfig _remoteConfig;
    private readonly IPreferences _preferences;
    private readonly bool _setImmediately;
    private int _intersStartingFromLevelNum;
    private int _intersTimeout;
    private int _rewardedToInterTimeout;

    public RemoteSettingsHandler(IRemoteConfig remoteConfig, IPreferences preferences)
    {
        _remoteConfig = remoteConfig;
        _preferences = preferences;
        // A changed remote value takes effect at once rather than at the next start.
        _setImmediately = true;
        _remoteConfig.Updated += Updated;
        _intersStartingFromLevelNum = preferences.GetInt(INTERS_STARTING_FROM_LEVEL_NUM, 3);
        _intersTimeout = preferences.GetInt(INTERS_TIMEOUT, 40);
        _rewardedToInterTimeout = preferences.GetInt(REWARDED_TO_INTER_TIMEOUT, 30);
        Updated();
    }

    /// <summary>0-based index of the first level that shows interstitials.</summary>
    public int IntersStartingFromLevelNum => _intersStartingFromLevelNum;

    /// <summary>Seconds without interstitials after an interstitial.</summary>
    public int IntersTimeout => _intersTimeout;

    /// <summary>Seconds without interstitials after a rewarded ad.</summary>
    public int RewardedToInterTimeout => _rewardedToInterTimeout;

    public bool SetImmediately => _setImmediately;

    public void Updated()
    {
        var changed = false;
        changed |= Take(INTERS_STARTING_FROM_LEVEL_NUM, ref _intersStartingFromLevelNum);
        changed |= Take(INTERS_TIMEOUT, ref _intersTimeout);
        changed |= Take(REWARDED_TO_INTER_TIMEOUT, ref _rewardedToInterTimeout);
        if (changed) _preferences.Save();
    }

    // A key the service holds no value for keeps the stored value: a half-filled remote
    // configuration must not reset the other limits to zero.
    private bool Take(string key, ref int field)
    {
        if (!_remoteConfig.TryGetInt(key, out var remote) || remote == field) return false;
        field = remote;
        _preferences.SetInt(key, remote);
        return true;
    }

    public void Dispose() => _remoteConfig.Updated -= Updated;
}
