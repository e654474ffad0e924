using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Platform.Analytics;

/// <summary>
/// One SDK's event file: every event is appended as one JSON line,
/// <c>{"event": "stage_start", "params": {"stage_number": 1, …}}</c>, with the parameters in the
/// order they were given. Each line is written and closed at once, so nothing is lost when the
/// process ends and a reader never sees half a line. A file that cannot be written is logged once
/// (until writing works again) and play goes on.
/// </summary>
public sealed class AnalyticsEventFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private bool _failing;

    public AnalyticsEventFile(string path) => FilePath = path;

    public string FilePath { get; }

    public void Append(string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        var line = FormatLine(eventName, parameters);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // A link put in the file's place would have the events written wherever it points, and
            // a FIFO would block the game at its first event: only a plain file (or none) is opened.
            if (new FileInfo(FilePath).LinkTarget is not null) throw new IOException($"{FilePath} is a link; events are not written through it");
            if (Engine.Prefs.FileKind.Of(FilePath) is not (Engine.Prefs.EntryKind.File or Engine.Prefs.EntryKind.Missing))
                throw new IOException($"{FilePath} is not a regular file");
            using (var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                stream.Write(Utf8.GetBytes(line + "\n"));
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failing) return;
            _failing = true;
            Log.Warning($"Cannot write analytics events to {FilePath}: {e.Message}");
        }
    }

    public static string FormatLine(string eventName, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        var sb = new StringBuilder(256);
        sb.Append("{\"event\": ");
        AppendString(sb, eventName);
        sb.Append(", \"params\": {");
        var first = true;
        foreach (var (name, value) in parameters)
        {
            if (!first) sb.Append(", ");
            first = false;
            AppendString(sb, name);
            sb.Append(": ");
            AppendValue(sb, value);
        }
        sb.Append("}}");
        return sb.ToString();
    }

    private static void AppendValue(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case int or long or short or byte or uint or ulong:
                sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case string s:
                AppendString(sb, s);
                break;
            default:
                AppendString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                break;
        }
    }

    // Relaxed escaping keeps texts such as an en dash readable in the file; quotes, backslashes and
    // control characters are still escaped, so every line stays one valid JSON object.
    private static void AppendString(StringBuilder sb, string s) =>
        sb.Append('"').Append(JsonEncodedText.Encode(s, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString()).Append('"');
}
