using Engine;

namespace Kickslide.App;

/// <summary>
/// The app's lifecycle notifications as the platform reports them (window focus, minimise, a
/// script's focus and pause lines), delivered on the main thread to every listening component of
/// the loaded scenes, in scene and hierarchy order.
/// </summary>
public sealed class AppLifecycle
{
    private World? _world;

    internal void Attach(World world) => _world = world;

    public void Focus(bool hasFocus) => Broadcast(l => l.OnApplicationFocus(hasFocus));

    public void Pause(bool paused) => Broadcast(l => l.OnApplicationPause(paused));

    private void Broadcast(Action<IAppLifecycleListener> call)
    {
        if (_world is null) return;
        var world = _world;
        world.Invoke(() =>
        {
            foreach (var scene in world.Scenes.ToList())
            foreach (var listener in scene.FindComponents<IAppLifecycleListener>())
                call(listener);
        });
    }
}
