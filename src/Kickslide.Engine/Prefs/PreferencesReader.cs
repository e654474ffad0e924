using System.Text;
using System.Text.Json;

namespace Engine.Prefs;

/// <summary>
/// Reads the preferences file's bytes strictly: one object with "version" 1, "ints" (name → 32-bit
/// integer) and "strings" (name → text); other members are skipped. A key given twice, in one
/// section or across both, is damage, as is anything our writer could not have written under those
/// names. Every refusal is a <see cref="FormatException"/> with a short reason, never anything else,
/// so a caller can move any unreadable file aside with one catch.
/// </summary>
public static class PreferencesReader
{
    public const int FormatVersion = 1;

    /// <summary>Far above any real file (a few kilobytes); a longer one is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly JsonReaderOptions Options = new()
    {
        MaxDepth = 8,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    public static void Read(ReadOnlySpan<byte> bytes, IDictionary<string, int> ints, IDictionary<string, string> strings)
    {
        if (bytes.Length > MaxFileBytes) throw new FormatException($"longer than {MaxFileBytes} bytes");
        ints.Clear();
        strings.Clear();
        try
        {
            ReadRoot(bytes, ints, strings);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            ints.Clear();
            strings.Clear();
            throw new FormatException(e is JsonException ? "not valid JSON" : "unreadable text", e);
        }
        catch (FormatException)
        {
            ints.Clear();
            strings.Clear();
            throw;
        }
    }

    private static void ReadRoot(ReadOnlySpan<byte> bytes, IDictionary<string, int> ints, IDictionary<string, string> strings)
    {
        var reader = new Utf8JsonReader(bytes, Options);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException("not a JSON object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int? version = null;
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            var name = reader.GetString()!;
            if (!seen.Add(name)) throw new FormatException($"\"{Excerpt(name)}\" appears twice");
            Next(ref reader);
            switch (name)
            {
                case "version":
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var v)) throw new FormatException("the version is not a number");
                    version = v;
                    break;
                case "ints":
                    ReadSection(ref reader, "ints", ints, strings, (ref Utf8JsonReader r, string key) =>
                        r.TokenType == JsonTokenType.Number && r.TryGetInt32(out var n) ? n : throw new FormatException($"\"{Excerpt(key)}\" is not a 32-bit integer"));
                    break;
                case "strings":
                    ReadSection(ref reader, "strings", strings, ints, (ref Utf8JsonReader r, string key) =>
                        r.TokenType == JsonTokenType.String ? r.GetString()! : throw new FormatException($"\"{Excerpt(key)}\" is not a text"));
                    break;
                default:
                    reader.Skip();
                    break;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new FormatException("not a JSON object");
        // Nothing may follow the object but white space: a second object means two writers met.
        if (reader.Read()) throw new FormatException("text after the end of the object");
        if (version != FormatVersion) throw new FormatException(version is null ? "no format version" : "unknown format version");
    }

    private delegate T ValueReader<out T>(ref Utf8JsonReader reader, string key);

    private static void ReadSection<T, TOther>(ref Utf8JsonReader reader, string section, IDictionary<string, T> into,
        IDictionary<string, TOther> other, ValueReader<T> value)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new FormatException($"\"{section}\" is not an object");
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            Next(ref reader);
            var v = value(ref reader, key);
            if (other.ContainsKey(key) || !into.TryAdd(key, v)) throw new FormatException($"\"{Excerpt(key)}\" appears twice");
        }
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw new FormatException("cut short");

    private static string Excerpt(string text) => Quote.Short(text);
}
