using System.Globalization;
using System.Text;

namespace Game.Boards;

/// <summary>
/// Boards drawn as text, top row first — the form tests and benchmarks write them in — turned into
/// a stage schema: '#' wall, 'P' player, 'B' ball, 'G' goal, 'K' goalkeeper (heading right), 'X'
/// red referee, 'C' coin, '&gt;' '&lt;' '^' 'v' an enemy facing that way; anything else is grass.
/// </summary>
public static class TextBoard
{
    /// <param name="characteristics">Extra characteristics (JSON objects, comma separated) for the entity drawn as a character at x, y.</param>
    public static string Schema(string[] rows, Func<char, int, int, string?>? characteristics = null)
    {
        var height = rows.Length;
        var width = rows.Max(r => r.Length);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"GridDimensions\":{{\"Width\":{width},\"Height\":{height}}},\"Entities\":[");
        var first = true;
        for (var row = 0; row < height; row++)
        {
            var y = height - 1 - row;
            for (var x = 0; x < rows[row].Length; x++)
            {
                var c = rows[row][x];
                var (type, dx, dy) = c switch
                {
                    '#' => ("Wall", 0, 1),
                    'P' => ("Player", 0, 1),
                    'B' => ("Target", 0, 1),
                    'G' => ("Goal", 0, 1),
                    'K' => ("MovingEnemy", 1, 0),
                    'X' => ("Killer", 0, -1),
                    'C' => ("Score", 0, 1),
                    '>' => ("Enemy", 1, 0),
                    '<' => ("Enemy", -1, 0),
                    '^' => ("Enemy", 0, 1),
                    'v' => ("Enemy", 0, -1),
                    _ => ((string?)null, 0, 0),
                };
                if (type is null) continue;
                if (!first) sb.Append(',');
                first = false;
                // JSON numbers: a culture's own minus sign (U+2212 in Swedish) is no JSON.
                sb.Append(CultureInfo.InvariantCulture, $"{{\"Type\":\"{type}\",\"Position\":{{\"X\":{x},\"Y\":{y},\"Elevation\":0}},\"Direction\":{{\"X\":{dx},\"Y\":{dy},\"Elevation\":0}}");
                if (characteristics?.Invoke(c, x, y) is { } extra) sb.Append(",\"Characteristics\":[").Append(extra).Append(']');
                sb.Append('}');
            }
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>A goalkeeper route characteristic for <see cref="Schema"/>.</summary>
    public static string Route(string routeText) =>
        $"{{\"Name\":\"WayPoints\",\"Attributes\":[{{\"Name\":\"Waypoint\",\"Value\":\"{routeText}\"}}]}}";
}
