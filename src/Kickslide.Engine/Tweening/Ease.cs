/*
 * Names the curves that Tween hands to Easing.Apply with its progress.
 */
namespace Engine.Tweening;

public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
    OutCubic,
    OutBack,
}
