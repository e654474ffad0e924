/*
 * Guards two parts of the campaign builder: the text layout of the catalogue file and the boards
 * proposed with two goalkeepers. The first test lays out the shipped catalogue again and expects
 * the same text, then pins the exact layout on a tiny made-up one. The second proposes boards from
 * 200 fixed seeds and checks rules that must hold on each, along with one that holds only as a
 * share of them. Both are repeatable, since they depend on the content folder and the seeds alone.
 */
using System.Text.Json.Nodes;
using Engine;
using Kickslide.Campaign;
using Kickslide.Editor;

namespace Kickslide.Tests.Campaign;

public class CampaignBuilderTests
{
    private static readonly ContentStore Content = new(ContentStore.Locate());

    [Fact]
    public void The_catalogue_is_written_as_it_is_authored_one_stage_to_a_line()
    {
        var path = Path.Combine(Content.Root, CampaignPlacement.Folder, CampaignPlacement.File + ".json");
        var shipped = File.ReadAllText(path);
        var root = JsonNode.Parse(shipped)!.AsObject();
        var text = CampaignPlacement.Authored(root);
        // The shipped file is the builder's own output: laying it out again changes nothing.
        Assert.Equal(shipped, text);
        Assert.True(JsonNode.DeepEquals(root, JsonNode.Parse(text)));
        // Flattens leagues, levels and stages into one list, so each stage can be looked up in the
        // text wherever it is nested.
        var stages = root["Leagues"]!.AsArray().SelectMany(l => l!["Levels"]!.AsArray().SelectMany(v => v!["Stages"]!.AsArray())).ToList();
        var lines = text.Split('\n');
        foreach (var stage in stages)
        {
            var name = stage!["StageResource"]!.GetValue<string>();
            // The closing quote is part of the search, so a name that merely begins another, as
            // gr7s1 begins gr7s10, doesn't match both lines.
            var line = Assert.Single(lines, l => l.Contains($"\"StageResource\": \"{name}\""));
            // A stage's line is a complete JSON object apart from its indentation and the comma
            // between array elements; without those it must parse back to the same stage.
            Assert.True(JsonNode.DeepEquals(stage, JsonNode.Parse(line.Trim().TrimEnd(','))), line);
        }
        // A league's own members stay on their lines, whatever they hold.
        var small = JsonNode.Parse("""{"StageDistance": 20, "Leagues": [{"name": "A", "x": 1, "fieldMaterial": {"c": "#fff"}, "Levels": [{"Stages": [{"StageResource": "a", "CameraPosition": [1.5, 2]}]}]}]}""")!.AsObject();
        // The blank line before the closing quotes stands for the newline at the end of the file.
        // Line endings are normalized because a raw string takes them from the source file, which
        // may be checked out with CRLF.
        Assert.Equal("""
            {
              "StageDistance": 20,
              "Leagues": [
                {
                  "name": "A", "x": 1,
                  "fieldMaterial": {"c": "#fff"},
                  "Levels": [
                    { "Stages": [
                      {"StageResource": "a", "CameraPosition": [1.5, 2]}
                    ] }
                  ]
                }
              ]
            }

            """.ReplaceLineEndings("\n"), CampaignPlacement.Authored(small));
    }

    [Theory]
    [InlineData(7, 10)]
    [InlineData(8, 11)]
    public void Two_keepers_are_proposed_across_the_way_to_the_goal_with_the_figures_short_of_both(int w, int h)
    {
        var request = new GenerateRequest { Width = w, Height = h, Kinds = new[] { "goalkeeper" }, Keepers = 2, Patrol = 3 };
        var inLine = 0;
        // The seeds are fixed, so a failure comes back on the next run, and the message below
        // names the seed to look at.
        for (var seed = 0; seed < 200; seed++)
        {
            var board = StageGenerator.Propose(new Random(seed), request, crowd: false);
            var goal = Assert.Single(board.Entities, e => e.Template == "goal");
            var keepers = board.Entities.Where(e => e.Template == "goalkeeper").ToList();
            Assert.Equal(2, keepers.Count);
            // The first keeper's row is fixed, 8 on a board 10 high; the second may stand on any
            // other row.
            Assert.Equal(h - 2, keepers[0].Cell.Y);
            Assert.NotEqual(keepers[0].Cell.Y, keepers[1].Cell.Y);
            foreach (var k in keepers)
            {
                // Each patrol spans the goal's column, at least the cells asked for.
                Assert.InRange(goal.Cell.X, k.Route[0].X, k.Route[^1].X);
                // A route runs from its left end to its right end, and a patrol of 3 means ends at
                // least 3 columns apart, so four cells or more.
                Assert.True(k.Route[^1].X - k.Route[0].X >= 3);
            }
            // The lower of the two keepers sets the limit: player and ball must start strictly
            // below it, so both patrols lie between them and the goal.
            var low = keepers.Min(k => k.Cell.Y);
            Assert.All(board.Entities.Where(e => e.Template is "player" or "ball"), e => Assert.True(e.Cell.Y < low, $"seed {seed}: {e.Template} on {e.Cell.Y}"));
            // Counts boards, not balls. The range checked after the loop is 70 to 160 of 200, so
            // 35 to 80 percent: wide enough for chance, yet it fails if the ball is hardly ever or
            // nearly always in line.
            if (board.Entities.Any(e => e.Template == "ball" && e.Cell.X == goal.Cell.X)) inLine++;
        }
        // As often as not the ball waits in the goal's column.
        Assert.InRange(inLine, 70, 160);
    }
}
