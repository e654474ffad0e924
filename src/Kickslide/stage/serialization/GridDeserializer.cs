/*
 * Turns stage JSON into a populated grid in two stages: the text is read into a
 * SerializationContainer, then Build creates the grid and adds one controller per usable entity.
 * Callers that already hold a container enter at Build. SchemaDeclaration decides which class a
 * type string makes and which properties may be filled. Unreadable JSON yields null, while a bad
 * entity or value costs only itself and the rest still loads.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Container;
using Game.Enity;
using Game.Grid;

namespace Serialization;

/// <summary>Builds a live grid of entity controllers from a stage schema.</summary>
public sealed class GridDeserializer
{
    /// <summary>
    /// An attribute object sits at depth 7 (root, Entities, entity, Characteristics,
    /// characteristic, Attributes, attribute), so 16 leaves room; deeper nesting throws
    /// JsonException, which Deserialize turns into null.
    /// </summary>
    public static readonly JsonSerializerOptions ReadOptions = new() { MaxDepth = 16 };

    private readonly IFactory<GridSize, IGameGrid> _gridFactory;
    private readonly IFactory<Type, IGameEntityController?> _controllerFactory;

    public GridDeserializer(IFactory<GridSize, IGameGrid> gridFactory, IFactory<Type, IGameEntityController?> controllerFactory)
    {
        _gridFactory = gridFactory;
        _controllerFactory = controllerFactory;
    }

    public IGameGrid? Deserialize(string json)
    {
        SerializationContainer? container;
        try
        {
            container = JsonSerializer.Deserialize<SerializationContainer>(json, ReadOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to deserialize json. Error {0} object: {1}", e.Message, json));
            return null;
        }
        // The JSON literal "null" parses without an exception but gives no container.
        if (container is null) return null;
        return Build(container);
    }

    /// <summary>The live grid of a schema already read (the board reader's checks come first for outside input).</summary>
    public IGameGrid Build(SerializationContainer container)
    {
        var grid = _gridFactory.Create(container.GridDimensions);
        foreach (var entity in container.Entities ?? new List<SerializationContainer.Entity>())
        {
            if (entity is null) continue;
            var controller = CreateController(entity);
            // Properties are already set by now, so the grid receives a configured controller.
            if (controller is not null) grid.AddController(controller, entity.Position, entity.Direction);
        }
        return grid;
    }

    private IGameEntityController? CreateController(SerializationContainer.Entity entity)
    {
        // "Wall" and "Obstacle" both map to ObstacleController; an unknown type gives null and the
        // entity is skipped without a log line.
        var type = SchemaDeclaration.ClassOf(entity.Type ?? "");
        if (type is null) return null;
        var controller = _controllerFactory.Create(type);
        if (controller is null) return null;

        var characteristics = entity.Characteristics ?? new List<SerializationContainer.Entity.Characteristic>();
        // Uses the controller's actual class, since the factory may return a subclass of the
        // requested type with more characteristics.
        foreach (var declared in SchemaDeclaration.CharacteristicsOf(controller.GetType()))
        {
            // Driven by the declaration: undeclared names in the file are ignored, absent ones
            // keep the controller's defaults, and the first of any duplicates wins.
            var found = characteristics.FirstOrDefault(c => c?.Name == declared.Name);
            if (found is null) continue;
            foreach (var property in declared.Properties)
            {
                var attribute = found.Attributes?.FirstOrDefault(a => a?.Name == property.AttributeName);
                if (attribute is not null) SetProperty(controller, property, attribute.Value ?? "");
            }
        }
        return controller;
    }

    private static void SetProperty(IGameEntityController controller, SchemaDeclaration.Property property, string text)
    {
        var serializer = (IValueSerializer)Activator.CreateInstance(property.Serializer)!;
        // A capability may only read a value (a coin's worth) that its class lets the loader set:
        // without that a saved value would not survive a load.
        var target = property.Info.CanWrite ? property.Info : controller.GetType().GetProperty(property.Info.Name, property.Info.PropertyType);
        if (serializer.TryDeserialize(text, out var value) && target is { CanWrite: true })
        {
            try
            {
                target.SetValue(controller, value);
                return;
            }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException) { }
        }
        // Reached when parsing fails, no writable property exists, or the setter throws; the
        // property is reported and loading continues.
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Cannot deserialize property {0} with value {1} of entity {2}.", property.Info.Name, text, controller));
    }
}
