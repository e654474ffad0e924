using System.Text;
using Engine.Prefs;
using Game.Boards;

namespace Kickslide.Fuzz;

/// <summary>
/// What the fuzzer drives, and what the test suite replays its finds through. A target returns
/// normally for every input, good or bad; anything it throws is a fault of the reader.
/// </summary>
public static class FuzzTargets
{
    public static readonly IReadOnlyDictionary<string, Action<byte[]>> All = new Dictionary<string, Action<byte[]>>
    {
        ["prefs"] = Preferences,
        ["board"] = Board,
    };

    /// <summary>The preferences reader refuses bad bytes with a FormatException and nothing else; what it accepts holds each key once.</summary>
    public static void Preferences(byte[] input)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            PreferencesReader.Read(input, ints, strings);
        }
        catch (FormatException)
        {
            if (ints.Count + strings.Count != 0) throw new InvalidOperationException("a refused file left values behind");
            return;
        }
        if (ints.Keys.Any(strings.ContainsKey)) throw new InvalidOperationException("a key holds two kinds of value");
    }

    /// <summary>
    /// A message names its source (120 characters at most) and quotes at most 200 characters of
    /// input, each of which may be written as an escape of up to ten: long, but never unbounded.
    /// </summary>
    public const int MaxMessageLength = 2500;

    /// <summary>The board reader answers every text with a board within the limits or a one-line message; it never throws.</summary>
    public static void Board(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        var read = BoardReader.Parse(text, "fuzz.json");
        if (read.Board is { } b)
        {
            if (b.Size.Width < 1 || b.Size.Height < 1 || b.Size.Width > BoardLimits.MaxSide || b.Size.Height > BoardLimits.MaxSide)
                throw new InvalidOperationException($"a {b.Size.Width}x{b.Size.Height} board was let through");
            if (b.EntityCount > BoardLimits.MaxEntities) throw new InvalidOperationException("too many entities were let through");
            var cells = b.Schema?.Entities.Select(e => e.Position) ?? b.Template!.Entities.Select(e => e.Position);
            if (cells.Any(p => p.X < 0 || p.Y < 0 || p.X >= b.Size.Width || p.Y >= b.Size.Height))
                throw new InvalidOperationException("an entity outside the grid was let through");
            return;
        }
        var error = read.Error ?? throw new InvalidOperationException("neither a board nor a message");
        if (error.Length > MaxMessageLength || error.Any(c => char.IsControl(c)))
            throw new InvalidOperationException($"the message is long or carries control characters ({error.Length} chars): "
                + string.Concat(error.Take(300).Select(c => char.IsControl(c) ? $"<{(int)c:X2}>" : c.ToString())));
    }
}
