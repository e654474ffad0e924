using System.CommandLine;
using System.Text.Json.Nodes;
using Engine;
using Kickslide.App;
using Kickslide.Editor;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// place TEMPLATE --league N --level N [--stage N] [--content DIR]: puts a grid template into the
/// campaign (content/settings/GameLevels.json) as that stage of that level, counting from 1; a
/// level one past the last starts a new level, no --stage appends. Like bake --write it edits the
/// source tree's content unless --content names another. The placed stage is then proved and its
/// fair line and par stored, as validate --write does; exit 1 (with the reasons) when it fails validate.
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
        var content = new Option<string?>("--content")
        {
            Description = "The content folder whose campaign is changed (default: the source tree's, else the one beside the executable)",
            HelpName = "DIR",
        };
        var command = new Command("place", "Put a grid template into the campaign as a stage of a level of a league")
        {
            grid, league, level, stage, content,
        };
        command.SetAction(r => Run(new Options(r.GetValue(grid)!, r.GetValue(league) ?? 1, r.GetValue(level) ?? 1, r.GetValue(stage), r.GetValue(content)), io));
        return command;
    }

    public static int Run(Options o, VerbIo io)
    {
        var content = new ContentStore(o.Content ?? ContentStore.LocateSource() ?? ContentStore.Locate());
        var placed = CampaignPlacement.Place(content, o.Grid, o.League - 1, o.Level - 1, o.Stage - 1, out var error)
                     ?? throw new VerbException(error);
        // A stage of the campaign carries its proven line and par; validate refuses one without.
        var row = new ValidateTool(content).Run(new[] { o.Grid }, new ValidateTool.Options(Write: true, Quality: false))[0];
        foreach (var failure in row.Failures) io.Err.WriteLine($"kickslide: {o.Grid}: {failure}");
        io.Out.WriteLine(new JsonObject
        {
            ["validated"] = row.Ok,
            ["par"] = row.Par,
            ["fairPar"] = row.FairPar,
            ["stored"] = row.Stored,
            ["grid"] = o.Grid,
            ["league"] = placed.League + 1,
            ["level"] = placed.Level + 1,
            ["stage"] = placed.Stage + 1,
            ["arena"] = placed.Arena,
            ["cameraPosition"] = new JsonArray(placed.CameraPosition.Select(c => (JsonNode)JsonValue.Create(c)!).ToArray()),
        }.ToJsonString());
        return row.Ok ? 0 : 1;
    }
}
