using Engine;
using Engine.Container;
using Engine.Haptics;
using Platform.Haptics;

namespace Kickslide.Desktop.Installers;

/// <summary>
/// App-wide desktop services, installed after the app-wide installers: the camera-shake haptics.
/// The sound effects asset comes with the other settings; the window's mouse, touches and keys
/// reach the game through the world's input devices, which the game's one touch source reads.
/// </summary>
public sealed class DesktopPlatformInstaller : IInstaller
{
    public void InstallBindings(ContextBuilder b)
    {
        b.BindSingle<IHapticFeedback, CameraShakeHaptics>();
    }
}
