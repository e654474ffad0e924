using System.Collections.Immutable;
using Game.Boards;
using Game.Grid;

namespace Kickslide.Editor;

/// <summary>A board as the editor holds it: its size and its entities in authored order. Immutable.</summary>
public sealed class EditorBoard
{
    /// <summary>The largest board the editor makes or resizes to, each way: any board's.</summary>
    public const int MaxSide = BoardLimits.MaxSide;

    public EditorBoard(GridSize size, IEnumerable<EditorEntity>? entities = null)
    {
        Size = size;
        Entities = entities?.ToImmutableArray() ?? ImmutableArray<EditorEntity>.Empty;
    }

    public GridSize Size { get; }
    public ImmutableArray<EditorEntity> Entities { get; }

    public static EditorBoard Empty(int width, int height) => new(new GridSize(width, height));

    public IEnumerable<EditorEntity> At(GridPosition cell) => Entities.Where(e => e.Cell == cell);

    public EditorEntity? FirstAt(GridPosition cell)
    {
        foreach (var e in Entities)
            if (e.Cell == cell) return e;
        return null;
    }

    public bool Contains(GridPosition cell) => Size.Contains(cell);

    public EditorBoard With(IEnumerable<EditorEntity> entities) => new(Size, entities);

    public EditorBoard With(GridSize size, IEnumerable<EditorEntity> entities) => new(size, entities);

    public override string ToString() => BoardText.Draw(this);
}
