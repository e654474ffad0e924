namespace Game.Boards;

/// <summary>The two ways a board is written down.</summary>
public enum BoardFormat
{
    /// <summary>A stage schema: GridDimensions and typed entities with their characteristics.</summary>
    StageSchema,

    /// <summary>A campaign grid template: GridSize and entities made from named entity templates.</summary>
    GridTemplate,
}
