using Engine.Container;
using Game.Progress;
using Game.UI;

namespace Kickslide.Editor;

/// <summary>
/// What the stage-editing scene adds so that the turn loop can run in it: the edited board is
/// stage 0 of nothing, and the interface is the editor's own drawing, so the game services talk
/// to an interface facade that has no windows.
/// </summary>
public sealed class EditorPlayInstaller : IInstaller
{
    public void InstallBindings(ContextBuilder b)
    {
        var state = new FixedGameState();
        b.BindInstance<IGameState>(state);
        b.BindInstance(state);
        b.BindSingle<IUiController, NoUiController>();
    }
}
