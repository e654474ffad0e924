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

    /// <summary>
    /// Seconds the window stays unseen after it opened, so what made it open can play out first.
    /// The window counts as open from the first moment; only its picture and its presses wait.
    /// </summary>
    protected virtual float AppearDelay => 0f;

    /// <summary>Seconds the window fades in over once it shows; 0 shows it whole in its first frame.</summary>
    protected virtual float FadeSeconds => 0.18f;

    /// <summary>The panel's scale in the window's first frame, popping to 1 from there.</summary>
    protected virtual float PopFrom => 0.85f;

    /// <summary>A short fade and pop of the panel, after <see cref="AppearDelay"/>; its buttons take presses once it shows.</summary>
    private void PlayShowAnimation()
    {
        var group = GetComponent<CanvasGroup>();
        var panel = GameObject.FindChild("Panel")?.GetComponent<RectTransform>();
        if (group is not null) World.Tweens.Kill(group);
        if (panel is not null) World.Tweens.Kill(panel);
        var delay = AppearDelay;
        if (panel is not null) panel.Scale = PopFrom;
        if (group is null || delay <= 0f)
        {
            Appear(group, panel);
            return;
        }
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        // An empty tween on the group's key is the wait: hiding or reopening the window kills it.
        Tween? wait = null;
        wait = World.Tweens.To(() => 0f, _ => { }, 1f, delay, group).OnComplete(() =>
        {
            if (wait is { IsKilled: true } || !GameObject.ActiveSelf) return;
            Appear(group, panel);
        });
    }

    private void Appear(CanvasGroup? group, RectTransform? panel)
    {
        if (group is not null)
        {
            group.Interactable = true;
            group.BlocksRaycasts = true;
            group.Alpha = FadeSeconds > 0f ? 0f : 1f;
            if (FadeSeconds > 0f) World.Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeSeconds, group);
        }
        if (panel is not null && panel.Scale != 1f)
            World.Tweens.To(() => panel.Scale, s => panel.Scale = s, 1f, 0.3f, panel).SetEase(Ease.OutBack);
    }
}
