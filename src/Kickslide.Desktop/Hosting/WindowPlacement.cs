using Engine;

namespace Kickslide.Desktop.Hosting;

/// <summary>
/// Where the game window was and how big, and whether it was fullscreen, kept in the preferences
/// so the next start opens it the same way. The area is always the windowed one: leaving
/// fullscreen, the window goes back to it.
/// </summary>
public readonly record struct WindowPlacement(ScreenArea Area, bool Fullscreen)
{
    public const string XKey = "WINDOW_X";
    public const string YKey = "WINDOW_Y";
    public const string WidthKey = "WINDOW_WIDTH";
    public const string HeightKey = "WINDOW_HEIGHT";
    public const string FullscreenKey = "WINDOW_FULLSCREEN";

    /// <summary>The smallest window the layout still fits in.</summary>
    public const int MinWidth = 270, MinHeight = 480;

    /// <summary>Pixels of a title bar kept on screen above the client area, so a restored window can still be dragged.</summary>
    public const int TitleBarRoom = 32;

    /// <summary>The stored placement, or null when none is stored or it is not a usable one.</summary>
    public static WindowPlacement? Load(IPreferences preferences)
    {
        string[] keys = { XKey, YKey, WidthKey, HeightKey };
        if (!keys.All(preferences.HasKey)) return null;
        var area = new ScreenArea(preferences.GetInt(XKey), preferences.GetInt(YKey),
            preferences.GetInt(WidthKey), preferences.GetInt(HeightKey));
        // A size no window can have is a damaged entry: the default window is better than a guess.
        if (area.Width <= 0 || area.Height <= 0)
        {
            Log.Warning($"The stored window size {area.Width}x{area.Height} is not usable; the window opens at its default size.");
            return null;
        }
        return new WindowPlacement(area, preferences.GetInt(FullscreenKey) == 1);
    }

    public void Store(IPreferences preferences)
    {
        preferences.SetInt(XKey, Area.X);
        preferences.SetInt(YKey, Area.Y);
        preferences.SetInt(WidthKey, Area.Width);
        preferences.SetInt(HeightKey, Area.Height);
        preferences.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
    }

    /// <summary>
    /// This placement moved within <paramref name="screens"/>: onto the screen it overlaps most, or
    /// centred on the first one when it overlaps none (its monitor is gone or has moved away); no
    /// larger than that screen and wholly on it, title bar included. With no screens known it
    /// stays as it is, only kept to the smallest size.
    /// </summary>
    public WindowPlacement FitInto(IReadOnlyList<ScreenArea> screens)
    {
        var a = Area;
        var width = Math.Max(a.Width, MinWidth);
        var height = Math.Max(a.Height, MinHeight);
        if (screens.Count == 0) return this with { Area = a with { Width = width, Height = height } };

        var best = -1;
        long most = 0;
        for (var i = 0; i < screens.Count; i++)
        {
            var overlap = screens[i].Overlap(a);
            if (overlap > most) (best, most) = (i, overlap);
        }
        var screen = screens[Math.Max(best, 0)];
        var room = Math.Min(TitleBarRoom, screen.Height / 4);
        width = Math.Min(width, screen.Width);
        height = Math.Min(height, screen.Height - room);
        int x, y;
        if (best < 0)
        {
            x = screen.X + (screen.Width - width) / 2;
            y = screen.Y + room + (screen.Height - room - height) / 2;
        }
        else
        {
            x = Math.Clamp(a.X, screen.X, screen.Right - width);
            y = Math.Clamp(a.Y, screen.Y + room, screen.Bottom - height);
        }
        return this with { Area = new ScreenArea(x, y, width, height) };
    }
}
