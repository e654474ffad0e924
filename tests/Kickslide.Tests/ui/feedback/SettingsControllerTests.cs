/*
 * Checks how the sound and haptic switches are read from stored integers and written back. Each
 * test builds a controller on in-memory preferences, calls Initialize, then looks at the
 * properties or at the raw keys. The key names are spelled out here, so renaming them in the
 * controller fails these tests.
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
        // A null row leaves the key unwritten, which is the case where the switch defaults to on.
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
        // The fallback -9 would show up if the key had not been written.
        Assert.Equal(0, prefs.GetInt("IS_SFX_ENABLED", -9));
        Assert.Equal(0, prefs.GetInt("IS_HAPTIC_ENABLED", -9));

        settings.IsSfxEnabled = true;
        Assert.Equal(1, prefs.GetInt("IS_SFX_ENABLED", -9));
        Assert.True(settings.IsSfxEnabled);
        Assert.False(settings.IsHapticEnabled);
        Assert.Equal(0, prefs.SaveCount);

        // A later scene start reads back what was written.
        var again = new SettingsController(prefs);
        again.Initialize();
        Assert.True(again.IsSfxEnabled);
        Assert.False(again.IsHapticEnabled);
    }
}
