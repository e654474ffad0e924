using Game.Grid;

namespace Kickslide.Editor;

/// <summary>
/// Boards as text, top row (highest Y) first, for assertions and quick looks:
/// <code>
///   # wall   P player   B ball   G goal   K goalkeeper   X red referee   C coin   o cone
///   &gt; &lt; ^ v  kicker facing that way   . empty   ? a template without a glyph
/// </code>
/// A cell holding several entities shows the first.
/// </summary>
public static class BoardText
{
    public static char GlyphOf(EditorEntity e) => e.Template switch
    {
        "wall" => '#',
        "player" => 'P',
        "ball" => 'B',
        "goal" => 'G',
        "goalkeeper" => 'K',
        "red_referee" => 'X',
        "coin" => 'C',
        "infield_obstacle" => 'o',
        "enemy" => (e.Facing.X, e.Facing.Y) switch
        {
            (1, 0) => '>',
            (-1, 0) => '<',
            (0, -1) => 'v',
            _ => '^',
        },
        _ => '?',
    };

    public static string Draw(EditorBoard board) => string.Join("\n", Rows(board));

    public static string[] Rows(EditorBoard board)
    {
        var rows = new string[board.Size.Height];
        for (var row = 0; row < board.Size.Height; row++)
        {
            var y = board.Size.Height - 1 - row;
            var chars = new char[board.Size.Width];
            for (var x = 0; x < board.Size.Width; x++)
                chars[x] = board.FirstAt(new GridPosition(x, y)) is { } e ? GlyphOf(e) : '.';
            rows[row] = new string(chars);
        }
        return rows;
    }

    /// <summary>The board drawn by <paramref name="rows"/> (all rows as wide as the widest).</summary>
    public static EditorBoard Parse(params string[] rows)
    {
        var height = rows.Length;
        var width = rows.Length == 0 ? 0 : rows.Max(r => r.Length);
        var entities = new List<EditorEntity>();
        for (var row = 0; row < height; row++)
        {
            var y = height - 1 - row;
            for (var x = 0; x < rows[row].Length; x++)
            {
                var (template, fx, fy) = rows[row][x] switch
                {
                    '#' => ("wall", 0, 1),
                    'P' => ("player", 0, 1),
                    'B' => ("ball", 0, 1),
                    'G' => ("goal", 0, -1),
                    'K' => ("goalkeeper", 1, 0),
                    'X' => ("red_referee", 0, -1),
                    'C' => ("coin", 0, 1),
                    'o' => ("infield_obstacle", 0, 1),
                    '>' => ("enemy", 1, 0),
                    '<' => ("enemy", -1, 0),
                    '^' => ("enemy", 0, 1),
                    'v' => ("enemy", 0, -1),
                    '.' => (null, 0, 0),
                    var c => throw new ArgumentException($"no entity is drawn as '{c}'"),
                };
                if (template is not null) entities.Add(new EditorEntity(template, new GridPosition(x, y), new GridPosition(fx, fy)));
            }
        }
        return new EditorBoard(new GridSize(width, height), entities);
    }
}
