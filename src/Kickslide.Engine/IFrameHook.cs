namespace Engine;

/// <summary>Engine-side per-frame work (input polling, tweens, animators) that is not a game service.</summary>
public interface IFrameHook
{
    void OnFrame(float deltaTime);
}
