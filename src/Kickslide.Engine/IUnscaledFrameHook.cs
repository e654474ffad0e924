namespace Engine;

/// <summary>A post-frame hook that keeps running while the world is suspended (overlays, ad cards).</summary>
public interface IUnscaledFrameHook : IFrameHook
{
}
