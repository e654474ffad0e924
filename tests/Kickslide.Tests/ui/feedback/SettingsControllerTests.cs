/*
 * Checks how SettingsController loads two switches and two volumes from stored integers, and how
 * its setters write them back. Each test passes a MemoryPreferences to the constructor, then calls
 * Initialize before it reads or sets a property. The stored form is compared through the raw
 * integer keys, so those key names are part of what is held fixed. The write tests also build a
 * second controller over the same store, which shows that a value survives a new start.
 */
using Engine;
using Game.Feedback;

namespace Kickslide.Tests.Ui.Feedback;

public class SettingsControllerTests
{
    [Theory]
    [InlineData(null, null, true, true)] // fresh install
    [InlineData(1, 0, true, false)]
    [InlineData(0, 1, false, true)]
    [InlineData(2, -1, false, false)] // anything but 1 is off
    public void Initialize_reads_the_stored_switches(int? haptic, int? sfx, bool hapticOn, bool sfxOn)
    {
        var prefs = new MemoryPreferences();
        // A null row leaves the key absent, which differs from storing 0: absent reads as on, 0
        // reads as off.
        if (haptic is { } h) prefs.SetInt("IS_HAPTIC_ENABLED", h);
        if (sfx is { } s) prefs.SetInt("IS_SFX_ENABLED", s);
        var settings = new SettingsController(prefs);

        settings.Initialize();

        Assert.Equal(hapticOn, settings.IsHapticEnabled);
        Assert.Equal(sfxOn, settings.IsSfxEnabled);
    }

    [Fact]
    public void Writing_a_switch_stores_it_at_once_without_flushing()
    {
        var prefs = new MemoryPreferences();
        var settings = new SettingsController(prefs);
        settings.Initialize();

        settings.IsSfxEnabled = false;
        settings.IsHapticEnabled = false;
        // The fallback of -9 is a value no switch writes, so a key that was never stored fails
        // here instead of passing as 0.
        Assert.Equal(0, prefs.GetInt("IS_SFX_ENABLED", -9));
        Assert.Equal(0, prefs.GetInt("IS_HAPTIC_ENABLED", -9));

        settings.IsSfxEnabled = true;
        Assert.Equal(1, prefs.GetInt("IS_SFX_ENABLED", -9));
        Assert.True(settings.IsSfxEnabled);
        Assert.False(settings.IsHapticEnabled);
        // The setters put the value into the store but do not call Save.
        Assert.Equal(0, prefs.SaveCount);

        // A later scene start reads back what was written.
        var again = new SettingsController(prefs);
        again.Initialize();
        Assert.True(again.IsSfxEnabled);
        Assert.False(again.IsHapticEnabled);
    }
}

public class VolumeSettingsTests
{
    [Theory]
    [InlineData(null, 1f)] // fresh install: full
    [InlineData(40, 0.4f)]
    [InlineData(0, 0f)]
    [InlineData(250, 1f)] // a hand-edited store never amplifies
    [InlineData(-5, 0f)]
    public void A_stored_volume_reads_back_within_range(int? stored, float expected)
    {
        var prefs = new MemoryPreferences();
        if (stored is { } v)
        {
            prefs.SetInt("SFX_VOLUME", v);
            prefs.SetInt("AMBIENCE_VOLUME", v);
        }
        var settings = new SettingsController(prefs);
        settings.Initialize();
        // Compared to three decimals, since a stored 40 becomes the float 0.4.
        Assert.Equal(expected, settings.SfxVolume, 3);
        Assert.Equal(expected, settings.AmbienceVolume, 3);
    }

    [Fact]
    public void Each_volume_is_kept_under_its_own_key_in_whole_percent()
    {
        var prefs = new MemoryPreferences();
        var settings = new SettingsController(prefs);
        settings.Initialize();
        settings.SfxVolume = 0.334f;
        settings.AmbienceVolume = 7f;
        // 0.334 is kept as 33, and 7 is held to full volume and kept as 100.
        Assert.Equal(33, prefs.GetInt("SFX_VOLUME"));
        Assert.Equal(100, prefs.GetInt("AMBIENCE_VOLUME"));
        settings.AmbienceVolume = float.NaN;
        // NaN must not disturb the stored 100.
        Assert.Equal(100, prefs.GetInt("AMBIENCE_VOLUME"));

        var again = new SettingsController(prefs);
        again.Initialize();
        // The third decimal is lost on the way through whole percent: 0.334 comes back as 0.33.
        Assert.Equal(0.33f, again.SfxVolume, 3);
        // The switch is the mute of both groups: turning it off keeps the volumes for when it comes back on.
        again.IsSfxEnabled = false;
        Assert.Equal(33, prefs.GetInt("SFX_VOLUME"));
    }
}
