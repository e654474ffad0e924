namespace Game.Grid;

/// <summary>Board dimensions: valid cells are 0 ≤ X &lt; Width and 0 ≤ Y &lt; Height.</summary>
public readonly record struct GridSize(int Width = 0, int Height = 0)
{
    public bool Contains(GridPosition p) => p.X >= 0 && p.Y >= 0 && p.X < Width && p.Y < Height;
}
