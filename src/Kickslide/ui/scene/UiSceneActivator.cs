using Engine;
using Engine.Container;

namespace Game.UI;

/// <summary>Activates the UI scene's root objects once its context has injected them.</summary>
public sealed class UiSceneActivator : IInitializable
{
    private readonly GameContext _context;

    public UiSceneActivator(GameContext context) => _context = context;

    public void Initialize()
    {
        var scene = _context.Scene;
        if (scene is null) return;
        foreach (var root in scene.RootObjects.ToList())
            if (!root.ActiveSelf && root.Tag == UiSceneBuilder.ActivateOnLoadTag) root.SetActive(true);
    }
}
