/*
 * Checks desktop window rules as plain calculations, without opening a window: fitting a stored
 * placement to a list of screens, saving and loading it through in-memory preferences, and
 * recognising the fullscreen keys. The theories take their rows as data, so a new case is a new
 * row.
 */
using Engine;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Input;
using Raylib_cs;

namespace Kickslide.Tests.Desktop;

public sealed class WindowPlacementTests
{
    private static readonly ScreenArea Left = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// The right monitor ends at 1920 + 1280 = 3200, so x becomes 3200 - 540 = 2660. The top 32
    /// units of a screen stay free: the tall window gets 1080 - 32 = 1048, and centring gives x
    /// (1920 - 540) / 2 = 690 and y 32 + (1048 - 960) / 2 = 76.
    /// </summary>
    public static TheoryData<string, ScreenArea, ScreenArea> Cases => new()
    {
        // name, stored area, where it must end up with both monitors
        { "inside its screen: unchanged", new(100, 100, 540, 960), new(100, 100, 540, 960) },
        { "mostly on the right monitor: kept there, pushed in", new(3000, 50, 540, 960), new(2660, 50, 540, 960) },
        { "above the top: title bar brought back", new(100, -400, 540, 960), new(100, 32, 540, 960) },
        { "taller than its screen: shrunk to it", new(10, 10, 600, 3000), new(10, 32, 600, 1048) },
        { "on no screen (monitor gone): centred on the first", new(9000, 9000, 540, 960), new(690, 76, 540, 960) },
        { "smaller than the layout allows: grown to the least", new(100, 100, 50, 50), new(100, 100, 270, 480) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_window_is_put_wholly_on_a_screen_there_is_now(string name, ScreenArea stored, ScreenArea expected)
    {
        var fitted = new WindowPlacement(stored, Fullscreen: true).FitInto(new[] { Left, Right });
        Assert.True(expected == fitted.Area, $"{name}: {fitted.Area}");
        Assert.True(fitted.Fullscreen);
    }

    [Fact]
    public void A_placement_survives_the_store_and_a_damaged_or_partial_one_is_not_used()
    {
        var prefs = new MemoryPreferences();
        Assert.Null(WindowPlacement.Load(prefs));
        // The negative x must survive, since a monitor left of the first one has such coordinates.
        var placement = new WindowPlacement(new ScreenArea(-1200, 40, 640, 900), Fullscreen: true);
        placement.Store(prefs);
        Assert.Equal(placement, WindowPlacement.Load(prefs));

        prefs.SetInt(WindowPlacement.WidthKey, 0);
        Assert.Null(WindowPlacement.Load(prefs));
        // Width is made valid again so that the missing y alone explains the next null.
        prefs.SetInt(WindowPlacement.WidthKey, 640);
        prefs.DeleteKey(WindowPlacement.YKey);
        Assert.Null(WindowPlacement.Load(prefs));
    }

    [Theory]
    [InlineData(KeyboardKey.F11, false, true)]
    [InlineData(KeyboardKey.Enter, true, true)]
    [InlineData(KeyboardKey.KpEnter, true, true)]
    [InlineData(KeyboardKey.Enter, false, false)]
    [InlineData(KeyboardKey.F10, true, false)]
    public void F11_and_Alt_Enter_are_the_fullscreen_key(KeyboardKey key, bool alt, bool toggles) =>
        Assert.Equal(toggles, RaylibInput.IsFullscreenKey((int)key, alt));
}
