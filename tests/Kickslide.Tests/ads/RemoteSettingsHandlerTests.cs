/*
 * Pins down where RemoteSettingsHandler takes its three limits from, the remote values, the
 * preferences or built-in defaults, and what it writes back. Writes are observed through
 * RecordingPreferences; MemoryRemoteConfig holds the remote values, and a change made after
 * construction is announced with RaiseUpdated.
 */
using Ads;
using Engine;

namespace Kickslide.Tests.Ads;

public class RemoteSettingsHandlerTests
{
    /// <summary>
    /// Keeps the values in a MemoryPreferences and lists sets and saves in one sequence, so a test
    /// can check that the save follows the writes. Deletions are passed on unlisted, and Save is
    /// listed without being passed on.
    /// </summary>
    private sealed class RecordingPreferences : IPreferences
    {
        private readonly MemoryPreferences _inner = new();
        public readonly List<string> Writes = new();
        public bool HasKey(string key) => _inner.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { Writes.Add($"{key}={value}"); _inner.SetInt(key, value); }
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value) { Writes.Add($"{key}={value}"); _inner.SetString(key, value); }
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public void Save() => Writes.Add("save");
    }

    [Fact]
    public void Without_remote_values_the_stored_limits_or_their_defaults_apply_and_nothing_is_written()
    {
        var prefs = new RecordingPreferences();
        var fresh = new RemoteSettingsHandler(new AdsServiceTests.MemoryRemoteConfig(), prefs);
        // With nothing remote and nothing stored, these are the defaults.
        Assert.Equal((3, 40, 30), (fresh.IntersStartingFromLevelNum, fresh.IntersTimeout, fresh.RewardedToInterTimeout));

        prefs.SetInt("intersStartingFromLevelNum", 5);
        prefs.SetInt("rewardedToInterTimeout", 12);
        // The two SetInt calls above were recorded too, so they must be cleared before the
        // handler's own writes can be judged.
        prefs.Writes.Clear();
        var stored = new RemoteSettingsHandler(new AdsServiceTests.MemoryRemoteConfig(), prefs);
        Assert.Equal((5, 40, 12), (stored.IntersStartingFromLevelNum, stored.IntersTimeout, stored.RewardedToInterTimeout));
        Assert.Empty(prefs.Writes);
    }

    [Fact]
    public void A_remote_update_that_changes_one_key_writes_only_that_key()
    {
        var prefs = new RecordingPreferences();
        var remote = new AdsServiceTests.MemoryRemoteConfig();
        remote.Values["intersStartingFromLevelNum"] = 3;
        remote.Values["intersTimeout"] = 40;
        remote.Values["rewardedToInterTimeout"] = 30;
        var handler = new RemoteSettingsHandler(remote, prefs);
        // The remote values equal the defaults, so nothing is written even though no key is stored
        // yet.
        Assert.Empty(prefs.Writes);

        remote.Values["intersTimeout"] = 25;
        remote.RaiseUpdated();

        Assert.Equal(new[] { "intersTimeout=25", "save" }, prefs.Writes);
        Assert.Equal((3, 25, 30), (handler.IntersStartingFromLevelNum, handler.IntersTimeout, handler.RewardedToInterTimeout));
        Assert.Equal(25, prefs.GetInt("intersTimeout"));

        handler.Dispose();
        // After Dispose the handler no longer follows the source, so 1 must not replace 25.
        remote.Values["intersTimeout"] = 1;
        remote.RaiseUpdated();
        Assert.Equal(25, handler.IntersTimeout);
    }
}
