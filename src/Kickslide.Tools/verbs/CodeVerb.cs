using System.CommandLine;
using System.Text.Json.Nodes;
using Engine;
using Game.Settings;
using Kickslide.Editor;

namespace Kickslide.Verbs;

/// <summary>code BOARD [--content DIR]: prints the share code of a board (grid template name or file, stage schema file).</summary>
public static class CodeVerb
{
    public sealed record Options(string Board, string? Content);

    public static Command Command(VerbIo io)
    {
        var board = new Argument<string>("BOARD") { Description = "A grid template name, or a grid template or stage schema file" };
        var content = CommonOptions.Content();
        var command = new Command("code", "Print a board's share code (paste it into the editor, or give it to sim, solve, play-stage or edit with --code)")
        {
            board, content,
        };
        command.SetAction(r => Run(new Options(r.GetValue(board)!, r.GetValue(content)), io));
        return command;
    }

    public static int Run(Options o, VerbIo io)
    {
        var content = new ContentStore(ContentStore.Locate(o.Content));
        var board = EditorStore.Open(content, global::Installers.SettingsAsset.Catalogue(content), o.Board, out var error) ?? throw new VerbException(error);
        var code = ShareCode.Encode(board);
        // A code is worth printing only when every verb that takes --code takes it back: the same
        // reading, the same limits (cells, pieces in a cell, size of a code).
        try
        {
            BoardCodeArgument.Read(code, content);
        }
        catch (VerbException e)
        {
            throw new VerbException($"{o.Board}: no share code is made for this board, since --code would refuse it ({e.Message})");
        }
        io.Out.WriteLine(new JsonObject
        {
            ["code"] = code,
            ["characters"] = code.Length,
            ["width"] = board.Size.Width,
            ["height"] = board.Size.Height,
            ["entities"] = board.Entities.Length,
        }.ToJsonString());
        return 0;
    }
}
