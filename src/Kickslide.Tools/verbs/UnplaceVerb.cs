using System.CommandLine;
using System.Text.Json.Nodes;
using Kickslide.App;

namespace Kickslide.Verbs;

/// <summary>
/// unplace TEMPLATE [--content DIR]: takes a stage out of the campaign, and its stored line and par
/// out of content/levels, all three files switched together. A level left without stages goes
/// (the levels after it move up); a league's only stage stays. Refused (exit 1, nothing written)
/// when the campaign would then fail validate, as when the stage a tutorial hint points at goes.
/// </summary>
public static class UnplaceVerb
{
    public sealed record Options(string Grid, string? Content);

    public static Command Command(VerbIo io)
    {
        var grid = new Argument<string>("TEMPLATE") { Description = "The grid template whose stage leaves the campaign" };
        var content = PlaceVerb.AuthoredContent();
        var command = new Command("unplace", "Take a stage out of the campaign, with its stored line and par")
        {
            grid, content,
        };
        command.SetAction(r => Run(new Options(r.GetValue(grid)!, r.GetValue(content)), io));
        return command;
    }

    public static int Run(Options o, VerbIo io)
    {
        var content = PlaceVerb.AuthoredStore(o.Content);
        var (outcome, from, levelRemoved) = AuthoringErrors.Run(() => CampaignAuthoring.Unplace(content, o.Grid));
        PlaceVerb.Report(outcome, io);
        io.Out.WriteLine(new JsonObject
        {
            ["unplaced"] = outcome.Ok,
            ["grid"] = o.Grid,
            ["league"] = from.League + 1,
            ["level"] = from.Level + 1,
            ["stage"] = from.Stage + 1,
            ["levelRemoved"] = levelRemoved,
            ["failures"] = new JsonArray(outcome.Failures.Select(f => (JsonNode)JsonValue.Create(f)!).ToArray()),
            ["designWarnings"] = new JsonArray(outcome.Warnings.Select(f => (JsonNode)JsonValue.Create(f)!).ToArray()),
        }.ToJsonString(PlaceVerb.Readable));
        return outcome.Ok ? 0 : 1;
    }
}
