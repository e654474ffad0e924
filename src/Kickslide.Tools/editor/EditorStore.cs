using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Game.Boards;
using Game.Grid;
using Game.Settings;
using Game.Templates;
using Kickslide.App;
using MeshHelpers;
using MeshHelpers.Perimeter;
using Serialization;

namespace Kickslide.Editor;

/// <summary>
/// Where edited boards come from and go to: grid templates in content/grids by name, stage schema
/// and template files by path, share codes. Everything is checked whole before a board is handed
/// out, so a board that would not load in the game never reaches the editor half-made; saving
/// writes the baked template next to the old one and renames it over, so a failed save keeps the
/// file as it was.
/// </summary>
public static class EditorStore
{
    /// <summary>
    /// The board named by <paramref name="source"/>: a grid template's name, or the path of a grid
    /// template or stage schema file, read through the game's board reader. Null, with the reason,
    /// when it cannot be edited.
    /// </summary>
    public static EditorBoard? Open(ContentStore content, GameEntities catalogue, string source, out string error) =>
        Accept(BoardReader.Read(source, content, catalogue), catalogue, out error);

    /// <summary>A board from the text of a grid template or a stage schema; null, with the reason, when it is neither or does not hold.</summary>
    public static EditorBoard? Parse(string text, GameEntities catalogue, out string error, string source = "the board") =>
        Accept(BoardReader.Parse(text, source, catalogue), catalogue, out error);

    private static EditorBoard? Accept(BoardReadResult read, GameEntities catalogue, out string error)
    {
        if (read.Board is not { } description)
        {
            error = read.Error ?? "the board cannot be read";
            return null;
        }
        var skipped = new List<string>();
        var board = BoardFormats.FromDescription(description, catalogue, skipped);
        if (skipped.Count > 0)
        {
            error = $"{description.Source}: entities of a kind the editor cannot place: {string.Join(", ", skipped.Distinct().Select(s => $"\"{s}\""))}";
            return null;
        }
        error = Check(board, catalogue) is { } problem ? $"{description.Source}: {problem}" : "";
        return error == "" ? board : null;
    }

    /// <summary>Why a board cannot be edited or played, or null when it can.</summary>
    public static string? Check(EditorBoard board, GameEntities catalogue)
    {
        var size = board.Size;
        if (size.Width < 1 || size.Height < 1) return $"the board needs at least one cell each way, not {size.Width}x{size.Height}";
        if (size.Width > EditorBoard.MaxSide || size.Height > EditorBoard.MaxSide)
            return $"a {size.Width}x{size.Height} board is larger than the {EditorBoard.MaxSide}x{EditorBoard.MaxSide} the editor takes";
        foreach (var e in board.Entities)
        {
            if (catalogue.Entities.All(x => x.Template.Name != e.Template)) return $"no entity template \"{e.Template}\" in the catalogue";
            if (!size.Contains(e.Cell)) return $"the {e.Template} at {e.Cell.X},{e.Cell.Y} is outside the {size.Width}x{size.Height} board";
            if (e.Route.Any(p => !EditorEntity.IsStop(p) && !size.Contains(p)))
                return $"the route of the {e.Template} at {e.Cell.X},{e.Cell.Y} leaves the board";
        }
        return null;
    }

    /// <summary>The board of a share code, checked like a file; null with the reason.</summary>
    public static EditorBoard? FromCode(string code, GameEntities catalogue, out string error)
    {
        var board = ShareCode.TryDecode(code, out error);
        if (board is null) return null;
        if (BoardFormats.ToDescription(board, catalogue, "the board code", out error) is null) return null;
        error = Check(board, catalogue) ?? "";
        return error == "" ? board : null;
    }

    /// <summary>The grid template of a board with its turf and boards baked, as the game reads it.</summary>
    public static GridTemplate Bake(ContentStore content, EditorBoard board, string name)
    {
        var template = BoardFormats.ToTemplate(board, name);
        using var player = StagePlayer.Create(content);
        var root = template.Instantiate(player.Scene, player.App.Resolve<GameEntities>());
        var settings = PerimeterMeshSettings.Load(content).Data;
        var baked = GeometryBaker.Bake(root.GetComponent<IGameGrid>()!, root, settings);
        template.FieldQuads = baked.FieldQuads;
        template.PerimeterQuads = baked.PerimeterQuads;
        template.Corners = baked.Corners;
        template.PerimeterSettings = baked.PerimeterSettings;
        return template;
    }

    /// <summary>
    /// Writes the board, baked, as content/grids/NAME.json. The name is checked as the content store
    /// checks names, so nothing is ever written outside that folder. Returns the path, or null with the reason.
    /// </summary>
    public static string? Save(ContentStore content, EditorBoard board, string name, out string error)
    {
        if (!ContentStore.IsValidName(name))
        {
            error = $"\"{name}\" is not a grid template name: use letters, digits, '_' and '-'";
            return null;
        }
        GridTemplate template;
        try
        {
            template = Bake(content, board, name);
        }
        catch (Exception e) when (e is IterationsLimitException or PerimeterMapException)
        {
            error = $"the turf and boards cannot be traced for this board: {e.Message}";
            return null;
        }
        var path = Path.Combine(content.Root, GridTemplate.Folder, name + ".json");
        return AtomicFile.TryWriteText(path, BoardFormats.TemplateJson(template), out error) ? path : null;
    }
}
