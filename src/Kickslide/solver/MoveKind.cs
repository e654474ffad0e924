/*
 * Sorts move tokens into swipes, undos and waits; only waits print their seconds.
 */
namespace Kickslide.App;

public enum MoveKind
{
    Swipe,
    Undo,
    Wait,
}
