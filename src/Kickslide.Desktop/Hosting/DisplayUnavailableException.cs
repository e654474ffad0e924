namespace Kickslide.Desktop.Hosting;

/// <summary>No display to open a window on; the message says why.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
