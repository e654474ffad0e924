using Game.Grid;
using Game.Templates;
using Serialization;

namespace Game.Boards;

/// <summary>
/// A board that has passed the reader's checks: its size is within the limits, every entity stands
/// inside it and has a known type (or entity template). Nothing of the board's size has been
/// allocated yet; the stage player builds the live grid from it.
/// </summary>
public sealed class BoardDescription
{
    internal BoardDescription(string source, SerializationContainer schema)
    {
        Source = source;
        Format = BoardFormat.StageSchema;
        Schema = schema;
        Size = schema.GridDimensions;
        EntityCount = schema.Entities.Count;
    }

    internal BoardDescription(string source, GridTemplate template)
    {
        Source = source;
        Format = BoardFormat.GridTemplate;
        Template = template;
        Size = template.GridSize;
        EntityCount = template.Entities.Count;
    }

    /// <summary>What the board was read from (a path or a template name), for messages.</summary>
    public string Source { get; }

    public BoardFormat Format { get; }

    public GridSize Size { get; }

    public int EntityCount { get; }

    /// <summary>The schema, when the board was written as one.</summary>
    public SerializationContainer? Schema { get; }

    /// <summary>The grid template, when the board was written as one.</summary>
    public GridTemplate? Template { get; }
}
