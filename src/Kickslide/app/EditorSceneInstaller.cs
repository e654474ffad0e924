using Engine.Audio;
using Engine.Container;
using Game.Grid;
using Game.Level;

namespace Installers;

/// <summary>The stage-editing scene's bindings after the base ones: the edited grid, its level service and its sound source.</summary>
public sealed class EditorSceneInstaller : IInstaller
{
    private readonly AudioSource? _audioSource;

    public EditorSceneInstaller(AudioSource? audioSource = null) => _audioSource = audioSource;

    public void InstallBindings(ContextBuilder b)
    {
        b.BindFoundInScene<IGameGrid>();
        b.BindSingle<EditorLevelController>(Contract.Interfaces);
        // The feedback of the editor plays on its one authored source.
        var sources = _audioSource is null ? Array.Empty<AudioSource>() : new[] { _audioSource };
        b.BindInstance<IReadOnlyList<AudioSource>>(sources);
    }
}
