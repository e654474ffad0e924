/*
 * Resolves the class names in entity templates to controller and view types, and chooses a view
 * when a template names none. A new class must be added to the matching table before content can
 * use it.
 */
using Game.View;

namespace Game.Entity;

/// <summary>
/// The classes a template may name. A fixed table: content never picks an arbitrary type.
/// </summary>
public static class EntityClasses
{
    /// <summary>
    /// Keyed by exact, case-sensitive type name; two types with the same name would make
    /// ToDictionary throw.
    /// </summary>
    private static readonly Dictionary<string, Type> Controllers = new[]
    {
        typeof(PlayerController), typeof(BallController), typeof(EnemyController), typeof(GoalkeeperController),
        typeof(RedRefereeController), typeof(CoinController), typeof(GoalController), typeof(ObstacleController),
        typeof(InfieldObstacleController),
    }.ToDictionary(t => t.Name, StringComparer.Ordinal);

    private static readonly Dictionary<string, Type> Views = new[]
    {
        typeof(ControllableGameEntityView), typeof(PlayerView), typeof(GoalkeeperView), typeof(SkinnableView),
    }.ToDictionary(t => t.Name, StringComparer.Ordinal);

    public static IReadOnlyCollection<Type> ControllerTypes => Controllers.Values;

    public static Type? Controller(string name) => Controllers.GetValueOrDefault(name);

    public static Type? View(string name) => Views.GetValueOrDefault(name);

    /// <summary>
    /// Subclasses share their family's view. Anything outside these families gets
    /// ControllableGameEntityView; SkinnableView is used only when a template names it.
    /// </summary>
    public static Type DefaultView(Type controller) =>
        typeof(PlayerController).IsAssignableFrom(controller) || typeof(EnemyController).IsAssignableFrom(controller) ||
        typeof(BaseRefereeContoller).IsAssignableFrom(controller)
            ? typeof(PlayerView)
            : typeof(GoalkeeperController).IsAssignableFrom(controller)
                ? typeof(GoalkeeperView)
                : typeof(ControllableGameEntityView);
}
