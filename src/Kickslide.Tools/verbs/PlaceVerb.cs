using System.CommandLine;
using System.Text.Json.Nodes;
using Engine;
using Kickslide.App;

namespace Kickslide.Verbs;

/// <summary>
/// place TEMPLATE --league N --level N [--stage N] [--content DIR]: puts a grid template into the
/// campaign (content/settings/GameLevels.json) as that stage of that level, counting from 1; a
/// level one past the last starts a new level, no --stage appends. Like bake --write it edits the
/// source tree's content unless --content names another. The stage is proved and its fair line and
/// par stored with it, and the campaign as it would then be is held to every check of validate;
/// a stage that fails any is refused (exit 1, each failure named) and nothing is written.
/// </summary>
public static class PlaceVerb
{
    public sealed record Options(string Grid, int League, int Level, int? Stage, string? Content);

    public static Command Command(VerbIo io)
    {
        var grid = new Argument<string>("TEMPLATE") { Description = "The grid template to place (a name in content/grids)" };
        var league = CommonOptions.PositiveInt("--league", "The league, from 1");
        league.Required = true;
        var level = CommonOptions.PositiveInt("--level", "The level, from 1 (one past the last starts a new level)");
        level.Required = true;
        var stage = CommonOptions.PositiveInt("--stage", "The stage, from 1 (default: after the last)");
        var content = AuthoredContent();
        var command = new Command("place", "Put a grid template into the campaign as a stage of a level of a league, if the campaign then passes validate")
        {
            grid, league, level, stage, content,
        };
        command.SetAction(r => Run(new Options(r.GetValue(grid)!, r.GetValue(league) ?? 1, r.GetValue(level) ?? 1, r.GetValue(stage), r.GetValue(content)), io));
        return command;
    }

    /// <summary>Failures quote lines and hints: they are printed as typed, not as \u0022 escapes.</summary>
    internal static readonly System.Text.Json.JsonSerializerOptions Readable = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    internal static Option<string?> AuthoredContent() => CommonOptions.ExistingFolder(new("--content")
    {
        Description = "The content folder whose campaign is changed (default: the source tree's, else the one beside the executable)",
        HelpName = "DIR",
    });

    internal static ContentStore AuthoredStore(string? dir) => new(dir ?? ContentStore.LocateSource() ?? ContentStore.Locate());

    public static int Run(Options o, VerbIo io)
    {
        var content = AuthoredStore(o.Content);
        var (outcome, placed) = AuthoringErrors.Run(() => CampaignAuthoring.Place(content, o.Grid, o.League - 1, o.Level - 1, o.Stage - 1));
        Report(outcome, io);
        var row = outcome.Row;
        io.Out.WriteLine(new JsonObject
        {
            ["placed"] = outcome.Ok,
            ["validated"] = outcome.Ok,
            ["par"] = row?.Par,
            ["fairPar"] = row?.FairPar,
            ["stored"] = row?.Stored,
            ["grid"] = o.Grid,
            ["league"] = placed.League + 1,
            ["level"] = placed.Level + 1,
            ["stage"] = placed.Stage + 1,
            ["arena"] = placed.Arena,
            ["cameraPosition"] = new JsonArray(placed.CameraPosition.Select(c => (JsonNode)JsonValue.Create(c)!).ToArray()),
            ["failures"] = new JsonArray(outcome.Failures.Select(f => (JsonNode)JsonValue.Create(f)!).ToArray()),
            ["designWarnings"] = new JsonArray(outcome.Warnings.Select(f => (JsonNode)JsonValue.Create(f)!).ToArray()),
        }.ToJsonString(PlaceVerb.Readable));
        return outcome.Ok ? 0 : 1;
    }

    /// <summary>The messages of a change: what recovery did, each failure that refused it, each known failure that did not.</summary>
    internal static void Report(CampaignAuthoring.Outcome outcome, VerbIo io)
    {
        if (outcome.Recovered is { } r) io.Err.WriteLine($"kickslide: {r}");
        foreach (var f in outcome.Failures) io.Err.WriteLine($"kickslide: {f}");
        if (!outcome.Ok) io.Err.WriteLine("kickslide: refused: the campaign would fail validate; nothing was written");
        foreach (var f in outcome.Known) io.Err.WriteLine($"kickslide: already failing before this change: {f}");
        foreach (var w in outcome.Warnings) io.Err.WriteLine($"kickslide: design warning: {w}");
    }
}
