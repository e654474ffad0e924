using Game.Entity;
using Game.Settings;
using Serialization;

namespace Kickslide.Editor;

/// <summary>
/// What an author can paint: every entry of the entity catalogue, in catalogue order, except the
/// classes kept out of the field editor (in-field obstacles are placed by the scenery, not by hand).
/// </summary>
public static class EditorPalette
{
    public static IReadOnlyList<EntityTemplate> Entries(GameEntities catalogue) => catalogue.Entities
        .Select(e => e.Template)
        .Where(t => t.ControllerType is { } c && !c.IsDefined(typeof(IgnoreInFieldEditorAttribute), inherit: false))
        .ToList();

    /// <summary>Whether the entity of a template walks a route the author can edit.</summary>
    public static bool HasRoute(GameEntities catalogue, string template) =>
        catalogue.Entities.FirstOrDefault(e => e.Template.Name == template)?.Template.ControllerType is { } c
        && c.IsAssignableTo(typeof(IWayPointProvider));
}
