using Engine;
using Engine.Container;
using Engine.Haptics;
using Kickslide.Desktop.Input;
using Platform.Haptics;

namespace Kickslide.Desktop.Installers;

/// <summary>
/// App-wide desktop services, installed after the app-wide installers: the desktop's touch screen
/// (real touches, mouse drags and keys as a finger), which the game's one swipe reader reads, and the
/// camera-shake haptics. The sound effects asset comes with the other settings.
/// </summary>
public sealed class DesktopPlatformInstaller : IInstaller
{
    public void InstallBindings(ContextBuilder b)
    {
        b.BindSingle<DesktopTouchSource>(Contract.InterfacesAndSelf, eager: true);
        b.BindSingle<IHapticFeedback, CameraShakeHaptics>();
    }
}
