/*
 * Gathers the app version, device model and platform name once, in the constructor, and holds them
 * unchanged afterwards. The version comes from assembly metadata, the model from Linux firmware
 * files where they can be read, and the platform from runtime checks. Each lookup has a fallback,
 * so a missing source still yields a text.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Platform.Analytics;

/// <summary>App version from the game's assembly; device model and platform from the operating system.</summary>
public sealed class DesktopAppInfo : IAppInfo
{
    public DesktopAppInfo()
    {
        AppVersion = VersionOf(typeof(DesktopAppInfo).Assembly);
        DeviceModel = ReadDeviceModel();
        // The enum member's name is the reported text, so renaming a DevicePlatform member changes
        // what is reported.
        DeviceOs = CurrentPlatform().ToString();
    }

    public string AppVersion { get; }
    public string DeviceModel { get; }
    public string DeviceOs { get; }

    public static DevicePlatform CurrentPlatform() =>
        OperatingSystem.IsLinux() ? DevicePlatform.Linux
        : OperatingSystem.IsWindows() ? DevicePlatform.Windows
        : OperatingSystem.IsMacOS() ? DevicePlatform.OSX
        : OperatingSystem.IsFreeBSD() ? DevicePlatform.FreeBSD
        : DevicePlatform.Unknown;

    private static string VersionOf(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            // Build metadata after '+' (a commit id) is not part of the version.
            var plus = informational.IndexOf('+');
            // "1.4.0+ab12" gives "1.4.0"; a text that starts with '+' is kept whole, so the result
            // is not empty.
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static string ReadDeviceModel()
    {
        if (OperatingSystem.IsLinux())
        {
            var vendor = ReadDmi("sys_vendor");
            var product = ReadDmi("product_name");
            // A missing field is dropped before joining, so no stray space remains; with both
            // missing the text is empty and the architecture is used below.
            var model = string.Join(' ', new[] { vendor, product }.Where(s => !string.IsNullOrEmpty(s)));
            if (model.Length > 0) return model;
        }
        return $"{RuntimeInformation.OSArchitecture} PC";
    }

    private static string? ReadDmi(string name)
    {
        try
        {
            var path = Path.Combine("/sys/devices/virtual/dmi/id", name);
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path).Trim();
            // A firmware field is short; anything else is not a model name.
            return text.Length is > 0 and <= 100 && !text.Any(char.IsControl) ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
