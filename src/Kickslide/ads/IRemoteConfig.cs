namespace Ads;

/// <summary>The remote configuration service: integer values by key and a notification when they change.</summary>
public interface IRemoteConfig
{
    /// <summary>The remote value of <paramref name="key"/>, when the service holds an integer for it.</summary>
    bool TryGetInt(string key, out int value);

    /// <summary>The values may have changed; raised on the main thread.</summary>
    event Action? Updated;
}
