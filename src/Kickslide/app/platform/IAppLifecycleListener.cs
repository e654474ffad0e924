namespace Kickslide.App;

/// <summary>A component or service that hears the app's focus and pause changes from the platform.</summary>
public interface IAppLifecycleListener
{
    void OnApplicationFocus(bool hasFocus);
    void OnApplicationPause(bool paused);
}
