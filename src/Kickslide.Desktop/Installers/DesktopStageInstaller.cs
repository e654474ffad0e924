using Engine;
using Engine.Audio;
using Engine.Container;
using Game.CameraControl;
using Game.Feedback;
using Game.Progress;
using Game.UI;

namespace Kickslide.Desktop.Installers;

/// <summary>
/// A game scene that plays one stage in the window: the real switches, feedback (the scene's
/// "Global Sfx Source" sound sources) and camera, no interface windows, stage 0 of nothing.
/// </summary>
public sealed class DesktopStageInstaller : IInstaller
{
    public const string SfxSourceName = "Global Sfx Source";

    public void InstallBindings(ContextBuilder b)
    {
        var state = new FixedGameState();
        b.BindInstance<IGameState>(state);
        b.BindInstance(state);
        b.BindSingle<IUiController, NoUiController>();
        b.BindFoundInScene<Camera>();
        b.BindSingle<ICameraController, CameraController>();
        b.BindSingle<SettingsController>(Contract.Interfaces);
        b.BindAllFoundInScene<AudioSource>(s => s.GameObject.Name == SfxSourceName);
        b.BindSingle<FeedbackController>(Contract.Interfaces);
    }
}
