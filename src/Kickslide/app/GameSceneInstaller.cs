using Engine.Audio;
using Engine.Container;
using Game.Level;
using Game.UI;

namespace Installers;

/// <summary>The game scene's own bindings after the base ones: the level service, the interface and the global sound sources.</summary>
public sealed class GameSceneInstaller : IInstaller
{
    public const string GLOBAL_SFX_SOURCE = "Global Sfx Source";

    public void InstallBindings(ContextBuilder b)
    {
        b.BindSingle<LevelController>(Contract.Interfaces);
        b.BindSingle<UiController>(Contract.Interfaces);
        b.BindAllFoundInScene<AudioSource>(s => s.GameObject.Name == GLOBAL_SFX_SOURCE);
    }
}
