using Engine;
using Engine.Container;
using Engine.Haptics;
using Game.Settings;
using Kickslide.Desktop.Input;
using Platform.Haptics;

namespace Kickslide.Desktop.Installers;

/// <summary>
/// App-wide desktop services, installed after the app-wide installers: the merged swipe source
/// (touch, mouse drags, keys) as the game's input controller, the camera-shake haptics, and the
/// sound effects asset.
/// </summary>
public sealed class DesktopPlatformInstaller(ContentStore content) : IInstaller
{
    public void InstallBindings(ContextBuilder b)
    {
        b.BindSingle<DesktopSwipeInput>(Contract.InterfacesAndSelf, eager: true);
        b.BindSingle<IHapticFeedback, CameraShakeHaptics>();
        b.BindInstance(content.Read<SfxSettings>("settings", nameof(SfxSettings)) ?? new SfxSettings());
    }
}
