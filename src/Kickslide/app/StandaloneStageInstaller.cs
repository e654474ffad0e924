using Engine.Audio;
using Engine.Container;
using Game.UI;

namespace Installers;

/// <summary>
/// A scene that plays one stage with no interface (sim, the tools, play-stage, the editor's
/// test-play, tests, benchmarks): stage 0 of nothing, as the app-wide fixed progress says, and an
/// interface facade with no windows. The turn loop, the camera, the switches and the feedback are
/// the base bindings; the feedback plays on the scene's "Global Sfx Source" sources, so a scene
/// without any (every headless one) is silent.
/// </summary>
public sealed class StandaloneStageInstaller : IInstaller
{
    private readonly bool _sceneSounds;

    /// <param name="sceneSounds">False where the scene's own installer names its sound sources (the editor's authored one).</param>
    public StandaloneStageInstaller(bool sceneSounds = true) => _sceneSounds = sceneSounds;

    public void InstallBindings(ContextBuilder b)
    {
        b.BindSingle<IUiController, NoUiController>();
        if (_sceneSounds) b.BindAllFoundInScene<AudioSource>(s => s.GameObject.Name == GameSceneInstaller.GLOBAL_SFX_SOURCE);
    }
}
