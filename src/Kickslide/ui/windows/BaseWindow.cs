using Ads;
using Engine;
using Engine.Signals;
using Engine.Tweening;
using Engine.UI;

namespace Game.UI;

/// <summary>A modal window of the UI scene: shown by activating its object, hidden by deactivating it.</summary>
public abstract class BaseWindow : Component, IWindow
{
    protected SignalBus? _signalBus;
    protected IUiController? _uiController;
    protected AdsService? _adsService;

    [Inject]
    public void Constructor(SignalBus signalBus, IUiController uiController, AdsService adsService)
    {
        _signalBus = signalBus;
        _uiController = uiController;
        _adsService = adsService;
    }

    protected internal override bool WantsUpdate => false;

    public bool IsActive => GameObject.ActiveInHierarchy;

    public virtual void Show()
    {
        if (GameObject.ActiveSelf) return;
        GameObject.SetActive(true);
        PlayShowAnimation();
    }

    public virtual void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>A short fade and pop of the panel; purely visual, clicks work from the first frame.</summary>
    private void PlayShowAnimation()
    {
        var group = GetComponent<CanvasGroup>();
        if (group is not null)
        {
            World.Tweens.Kill(group);
            group.Alpha = 0f;
            World.Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.18f, group);
        }
        var panel = GameObject.FindChild("Panel")?.GetComponent<RectTransform>();
        if (panel is not null)
        {
            World.Tweens.Kill(panel);
            panel.Scale = 0.85f;
            World.Tweens.To(() => panel.Scale, s => panel.Scale = s, 1f, 0.3f, panel).SetEase(Ease.OutBack);
        }
    }
}
