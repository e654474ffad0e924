using Engine;
using Game.Settings;
using Kickslide.Editor;

namespace Kickslide.Desktop.Verbs;

/// <summary>The --code CODE option of the verbs that play a board: a share code in place of a file.</summary>
public static class BoardCodeArgument
{
    public const string Option = "--code";

    /// <summary>The board of a code, checked as a file would be; a refused code is a one-line error, exit 2.</summary>
    public static EditorBoard Board(string code, ContentStore content) =>
        EditorStore.FromCode(code, GameEntities.Load(content), out var error) ?? throw new VerbException($"the board code is refused: {error}");

    /// <summary>The stage schema text of a code, for the verbs that play schemas.</summary>
    public static string Schema(string code, ContentStore content) =>
        BoardFormats.ToSchemaJson(Board(code, content), GameEntities.Load(content));

    /// <summary>
    /// A grid template file (what the editor saves) as the stage schema the playing verbs take;
    /// any other text is handed back as it is, for the schema reader to judge.
    /// </summary>
    public static string SchemaOfTemplateFile(string text, string path, ContentStore content)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text, new System.Text.Json.JsonDocumentOptions { AllowTrailingCommas = true, MaxDepth = 32 });
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object ||
                !doc.RootElement.EnumerateObject().Any(p => string.Equals(p.Name, "GridSize", StringComparison.OrdinalIgnoreCase)))
                return text;
        }
        catch (System.Text.Json.JsonException)
        {
            return text;
        }
        var catalogue = GameEntities.Load(content);
        var board = EditorStore.Parse(text, catalogue, out var error) ?? throw new VerbException($"{path}: {error}");
        return BoardFormats.ToSchemaJson(board, catalogue);
    }
}
