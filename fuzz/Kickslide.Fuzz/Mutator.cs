/*
 * Derives fuzz inputs from a corpus. Each call to Next copies a randomly picked entry and passes
 * the copy through Mutate several times, so edits pile up on one buffer while the corpus stays
 * unchanged. A single random generator makes every choice, so an input depends on the seed, the
 * order of the corpus and the number of calls made before it.
 */
using System.Globalization;
using System.Text;

namespace Kickslide.Fuzz;

/// <summary>
/// A seeded mutator over a corpus: byte flips, interesting values, cuts, repeats, splices and JSON
/// tokens, several at a time. The same seed gives the same inputs, so every find can be found again.
/// </summary>
public sealed class Mutator(int seed, IReadOnlyList<byte[]> corpus)
{
    private readonly Random _random = new(seed);

    private static readonly byte[][] Tokens = new[]
    {
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "-1", "0", "1.5", "1e999", "2147483648", "-2147483649",
        "\"version\"", "\"ints\"", "\"strings\"", "\"\\ud800\"", "\"\\u0000\"", "\"GridSize\"", "\"GridDimensions\"",
        "\"Entities\"", "\"Position\"", "\"Type\"", "\"Template\"", "{\"X\":1,\"Y\":1}", "{\"Width\":4096,\"Height\":4097}",
        "2147483647", "\"Player\"", "\"Goal\"", "/*", "*/", "\n", "\u00e9", "\uffff",
    }.Select(Encoding.UTF8.GetBytes).ToArray();

    private static readonly byte[] Interesting = { 0, 1, 0x7F, 0x80, 0xFF, (byte)'"', (byte)'\\', (byte)'{', (byte)'}', (byte)'0', (byte)'9', 0xC3, 0xED };

    /// <summary>
    /// The corpus needs at least one entry, since the first pick indexes into it. The result may be
    /// empty.
    /// </summary>
    public byte[] Next()
    {
        var data = new List<byte>(corpus[_random.Next(corpus.Count)]);
        // Gives 1, 2, 4 or 8 rounds, each equally likely.
        var rounds = 1 << _random.Next(4);
        for (var r = 0; r < rounds; r++) Mutate(data);
        return data.ToArray();
    }

    private void Mutate(List<byte> data)
    {
        // Chosen afresh each round because the length changes; an empty buffer gets position 0,
        // where inserting is still valid.
        var at = data.Count == 0 ? 0 : _random.Next(data.Count);
        // Cases that need existing bytes carry a guard, so on an empty buffer they fall through to
        // the default and insert a token.
        switch (_random.Next(8))
        {
            case 0 when data.Count > 0:
                // Flips exactly one bit: with bit 1, 0x41 becomes 0x43.
                data[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1 when data.Count > 0:
                data[at] = Interesting[_random.Next(Interesting.Length)];
                break;
            case 2 when data.Count > 0:
                data.RemoveRange(at, Math.Min(data.Count - at, 1 + _random.Next(16)));
                break;
            case 3 when data.Count > 0:
                var len = Math.Min(data.Count - at, 1 + _random.Next(32));
                // GetRange copies the run before the insertion, so it may land inside its own
                // source or at the very end.
                data.InsertRange(_random.Next(data.Count + 1), data.GetRange(at, len));
                break;
            case 4:
                var other = corpus[_random.Next(corpus.Count)];
                if (other.Length == 0) break;
                var from = _random.Next(other.Length);
                data.InsertRange(at, other.Skip(from).Take(1 + _random.Next(64)));
                break;
            case 5:
                // Random digits of either sign, a small number below 5000, or a 1 followed by up
                // to 39 zeros, which no 64-bit integer can hold.
                var digits = Encoding.ASCII.GetBytes(_random.Next(4) switch
                {
                    0 => _random.Next().ToString(CultureInfo.InvariantCulture),
                    1 => (-_random.Next()).ToString(CultureInfo.InvariantCulture),
                    2 => _random.Next(5000).ToString(CultureInfo.InvariantCulture),
                    _ => "1" + new string('0', _random.Next(40)),
                });
                data.InsertRange(at, digits);
                break;
            case 6 when data.Count > 0:
                // Cuts off the tail; position 0 empties the buffer.
                data.RemoveRange(at, data.Count - at);
                break;
            default:
                data.InsertRange(at, Tokens[_random.Next(Tokens.Length)]);
                break;
        }
    }
}
