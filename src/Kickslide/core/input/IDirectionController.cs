/*
 * Marks the swipe-to-direction converter; it has no members because DirectionController works
 * through events.
 */
namespace Game.Input;

public interface IDirectionController
{
}
