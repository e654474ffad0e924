/*
 * Copies a grid's controllers into a SerializationContainer and writes that as JSON. It walks the
 * same SchemaDeclaration as GridDeserializer and uses the same value serializers, so names and
 * text formats agree in both directions. ToContainer does the copying and can be called alone when
 * the text is not needed.
 */
using System.Text.Json;
using Game.Grid;

namespace Serialization;

/// <summary>Writes a live grid out as a stage schema (indented JSON).</summary>
public sealed class GridSerializer
{
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    public string Serialize(IGameGrid grid) => JsonSerializer.Serialize(ToContainer(grid), WriteOptions);

    public SerializationContainer ToContainer(IGameGrid grid)
    {
        var container = new SerializationContainer { GridDimensions = grid.GridSize };
        foreach (var controller in grid.GameEntities)
        {
            var type = SchemaDeclaration.TypeOf(controller.GetType());
            // The tag is not inherited, so a subclass of a tagged class needs its own or it is
            // left out of the schema.
            if (type is null) continue;
            var entity = new SerializationContainer.Entity
            {
                Type = type,
                Position = controller.Position,
                Direction = controller.Direction,
            };
            // A characteristic without tagged properties is still written, with an empty attribute
            // list.
            foreach (var declared in SchemaDeclaration.CharacteristicsOf(controller.GetType()))
            {
                var characteristic = new SerializationContainer.Entity.Characteristic { Name = declared.Name };
                foreach (var property in declared.Properties)
                {
                    // Created by type for each value, so a serializer class needs a public
                    // parameterless constructor.
                    var serializer = (IValueSerializer)Activator.CreateInstance(property.Serializer)!;
                    characteristic.Attributes.Add(new SerializationContainer.Entity.Characteristic.Attribute
                    {
                        Name = property.AttributeName,
                        Value = serializer.Serialize(property.Info.GetValue(controller)),
                    });
                }
                entity.Characteristics.Add(characteristic);
            }
            container.Entities.Add(entity);
        }
        return container;
    }
}
