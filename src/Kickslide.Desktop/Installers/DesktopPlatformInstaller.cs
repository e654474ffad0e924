using Engine;
using Engine.Container;
using Engine.Haptics;
using Game.Settings;
using Platform.Haptics;

namespace Kickslide.Desktop.Installers;

/// <summary>
/// App-wide desktop services, installed after the app-wide installers: the camera-shake haptics and
/// the sound effects asset. The window's mouse, touches and keys reach the game through the world's
/// input devices, which the game's one touch source reads.
/// </summary>
public sealed class DesktopPlatformInstaller(ContentStore content) : IInstaller
{
    public void InstallBindings(ContextBuilder b)
    {
        b.BindSingle<IHapticFeedback, CameraShakeHaptics>();
        b.BindInstance(content.Read<SfxSettings>("settings", nameof(SfxSettings)) ?? new SfxSettings());
    }
}
