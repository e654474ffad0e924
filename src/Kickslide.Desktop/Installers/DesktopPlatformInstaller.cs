using Engine;
using Engine.Container;
using Engine.Haptics;
using Game.Settings;
using Kickslide.Desktop.Input;
using Platform.Haptics;

namespace Kickslide.Desktop.Installers;

/// <summary>
/// App-wide desktop services, installed after the app-wide installers: the desktop's touch screen
/// (real touches, mouse drags and keys as a finger), which the game's one swipe reader reads, the
/// camera-shake haptics, and the sound effects asset.
/// </summary>
public sealed class DesktopPlatformInstaller(ContentStore content) : IInstaller
{
    public void InstallBindings(ContextBuilder b)
    {
        b.BindSingle<DesktopTouchSource>(Contract.InterfacesAndSelf, eager: true);
        b.BindSingle<IHapticFeedback, CameraShakeHaptics>();
        b.BindInstance(content.Read<SfxSettings>("settings", nameof(SfxSettings)) ?? new SfxSettings());
    }
}
