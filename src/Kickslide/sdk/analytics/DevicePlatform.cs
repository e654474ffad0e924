namespace Platform.Analytics;

/// <summary>The platforms the game runs on; the value's name is what analytics reports.</summary>
public enum DevicePlatform
{
    Unknown,
    Linux,
    Windows,
    OSX,
    FreeBSD,
}
