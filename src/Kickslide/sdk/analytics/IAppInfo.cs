namespace Platform.Analytics;

/// <summary>What the platform tells about the app and the device it runs on.</summary>
public interface IAppInfo
{
    string AppVersion { get; }

    string DeviceModel { get; }

    /// <summary>The name of the running platform's <see cref="DevicePlatform"/> value.</summary>
    string DeviceOs { get; }
}
