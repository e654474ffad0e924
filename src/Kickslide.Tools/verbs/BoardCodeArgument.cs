using System.CommandLine;
using Engine;
using Game.Boards;
using Game.Settings;
using Kickslide.Editor;

namespace Kickslide.Verbs;

/// <summary>The --code CODE option of the verbs that play a board: a share code in place of a file or name.</summary>
public static class BoardCodeArgument
{
    public static Option<string?> Option() => new("--code")
    {
        Description = "A board's share code (from the editor's Ctrl+C or the code verb) in place of a file or name",
        HelpName = "CODE",
    };

    /// <summary>The board of a code, checked by the board reader as a file would be; a refused code is a one-line error, exit 2.</summary>
    public static BoardDescription Read(string code, ContentStore content)
    {
        var catalogue = global::Installers.SettingsAsset.Catalogue(content);
        var board = EditorStore.FromCode(code, catalogue, out var error) ?? throw new VerbException($"the board code is refused: {error}");
        return BoardFormats.ToDescription(board, catalogue, "the board code", out error) ?? throw new VerbException(error);
    }

    /// <summary>Exactly one of a board argument and a code.</summary>
    public static void CheckOne(string verb, int boards, string? code)
    {
        if (boards == 0 && code is null) throw new VerbException($"{verb} needs a board: a file, a grid template name, or --code CODE");
        if (boards > 0 && code is not null) throw new VerbException($"{verb} takes a board or --code CODE, not both");
    }
}
