using System.Text.Json;
using Engine;
using Microsoft.Extensions.Configuration;

namespace Game.Settings;

/// <summary>
/// A settings file read at start (the shipped ones, the data folder's settings.json). Read through
/// the bounded reader, so a FIFO or device put in its place cannot hang or fill the game; a file
/// that cannot be read at all is set aside (".corrupt") with a warning, as the preferences do, and
/// the game starts on the other settings and the defaults. A file that reads but is not valid JSON
/// stays where it is (it is the user's to correct) and is left out with one log line.
/// </summary>
public static class SettingsFile
{
    public const long MaxFileBytes = 1L << 20;

    /// <summary>The file's configuration, or null (logged) when there is none or it cannot be used.</summary>
    public static IConfiguration? Read(string? path)
    {
        if (string.IsNullOrEmpty(path) || !Path.Exists(path)) return null;
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var aside = BoundedFile.SetAside(path);
            Log.Warning($"Settings file {e.Message.ReplaceLineEndings(" ")}: {(aside is null ? "it could not be moved aside" : $"set aside as {aside}")}; using the other settings and defaults.");
            return null;
        }
        try
        {
            return new ConfigurationBuilder().AddJsonStream(new MemoryStream(bytes)).Build();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or JsonException)
        {
            Log.Error($"Settings file {path} could not be read ({e.GetType().Name}); using the other settings and defaults.");
            return null;
        }
    }
}
