using System.Globalization;
using System.Text;

namespace Game.Boards;

/// <summary>
/// Outside text as it may appear in a message: one line, a few dozen characters at most, control
/// characters written as escapes. A damaged file must not be able to flood a terminal or a log, or
/// move its cursor.
/// </summary>
public static class Excerpt
{
    public const int DefaultLength = 60;

    public static string Of(string? text, int maxLength = DefaultLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        var shown = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (shown >= maxLength)
            {
                sb.Append('…');
                break;
            }
            var c = rune.Value;
            if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                sb.Append(c <= 0xFFFF ? $"\\u{c:X4}" : $"\\U{c:X8}");
            else sb.Append(rune.ToString());
            shown++;
        }
        return sb.ToString();
    }

    /// <summary>A message from a library (an exception's text) made safe the same way, at a message's length.</summary>
    public static string Message(string? message) => Of(message, 200);
}
