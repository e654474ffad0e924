using System.Text;

namespace Engine;

/// <summary>Outside text as a message quotes it: short, one line, no control characters.</summary>
public static class Quote
{
    public static string Short(string? text, int max = 40)
    {
        if (text is null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 1);
        foreach (var c in text)
        {
            if (sb.Length >= max)
            {
                sb.Append('…');
                break;
            }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }
}
