/*
 * Keeps the layer name in one constant, so callers need not repeat the string.
 */
namespace Game.Util;

public static class PhysicsLayer
{
    public const string WORLD_PLANE = "WorldPlane";
}
