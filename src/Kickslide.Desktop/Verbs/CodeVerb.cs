/*
 * Turns one board into its share code and writes code, length, size and entity count to stdout as
 * a single JSON line. A wrong argument count or a board that can't be opened leaves as a
 * VerbException, so the only value returned is 0.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Settings;
using Kickslide.Editor;

namespace Kickslide.Desktop.Verbs;

/// <summary>code FILE|TEMPLATE [--content DIR]: prints the share code of a board (grid template name or file, stage schema file).</summary>
public static class CodeVerb
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var opts = VerbArgs.Parse(args, new HashSet<string> { "--content" }, new HashSet<string>());
        if (opts.Positional.Count != 1) throw new VerbException("code needs exactly one board: code TEMPLATE or code FILE");
        var content = new ContentStore(ContentStore.Locate(opts.Get("--content")));
        // Open reports failure as null plus a message; the message becomes the whole error, before
        // anything reaches stdout.
        var board = EditorStore.Open(content, GameEntities.Load(content), opts.Positional[0], out var error) ?? throw new VerbException(error);
        var code = ShareCode.Encode(board);
        stdout.WriteLine(new JsonObject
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
