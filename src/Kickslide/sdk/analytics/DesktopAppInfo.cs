using System.Runtime.InteropServices;

namespace Platform.Analytics;

/// <summary>App version as stamped into the build (the commit is not part of it); device model and platform from the operating system.</summary>
public sealed class DesktopAppInfo : IAppInfo
{
    public DesktopAppInfo()
    {
        AppVersion = BuildInfo.Current.Version;
        DeviceModel = ReadDeviceModel();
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
