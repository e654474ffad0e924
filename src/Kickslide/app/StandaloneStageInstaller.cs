using Engine.Container;
using Game.Feedback;
using Game.Progress;
using Game.UI;

namespace Installers;

/// <summary>
/// A game scene that plays one stage with no interface and no feedback (sim, tests, benchmarks):
/// stage 0 of nothing, no HUD, silent.
/// </summary>
public sealed class StandaloneStageInstaller : IInstaller
{
    public void InstallBindings(ContextBuilder b)
    {
        var state = new FixedGameState();
        b.BindInstance<IGameState>(state);
        b.BindInstance(state);
        b.BindSingle<IUiController, NoUiController>();
        var silent = new NoFeedbackController();
        b.BindInstance<IFeedbackController>(silent);
        b.BindInstance<ISettingsController>(silent);
    }
}
