using System.Text.Json.Nodes;
using Engine;
using Kickslide.Editor;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// place TEMPLATE --league N --level N [--stage N] [--content DIR]: puts a grid template into the
/// campaign (content/settings/GameLevels.json) as that stage of that level, counting from 1; a
/// level one past the last starts a new level, no --stage appends. Like bake --write it edits the
/// source tree's content unless --content names another.
/// </summary>
public static class PlaceVerb
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var opts = VerbArgs.Parse(args, new HashSet<string> { "--league", "--level", "--stage", "--content" }, new HashSet<string>());
        if (opts.Positional.Count != 1) throw new VerbException("place needs exactly one grid template: place NAME --league N --level N [--stage N]");
        if (!opts.Has("--league") || !opts.Has("--level")) throw new VerbException("place needs --league N and --level N (from 1)");
        var league = Positive(opts, "--league");
        var level = Positive(opts, "--level");
        int? stage = opts.Has("--stage") ? Positive(opts, "--stage") : null;
        var content = new ContentStore(opts.Get("--content") ?? ContentStore.LocateSource() ?? ContentStore.Locate());
        var placed = CampaignPlacement.Place(content, opts.Positional[0], league - 1, level - 1, stage - 1, out var error)
                     ?? throw new VerbException(error);
        stdout.WriteLine(new JsonObject
        {
            ["grid"] = opts.Positional[0],
            ["league"] = placed.League + 1,
            ["level"] = placed.Level + 1,
            ["stage"] = placed.Stage + 1,
            ["arena"] = placed.Arena,
            ["cameraPosition"] = new JsonArray(placed.CameraPosition.Select(c => (JsonNode)JsonValue.Create(c)!).ToArray()),
        }.ToJsonString());
        return 0;
    }

    private static int Positive(VerbArgs opts, string name)
    {
        var n = opts.GetInt(name, 0);
        if (n < 1) throw new VerbException($"option {name} counts from 1, not \"{opts.Get(name)}\"");
        return n;
    }
}
