using System.Globalization;
using System.Text;
using Game.Entity;
using Engine;
using Kickslide.Desktop.Rendering;
using Raylib_cs;
using Xunit.Abstractions;
using static Kickslide.Tests.Desktop.ColourVision;

namespace Kickslide.Tests.Desktop;

/// <summary>
/// Every piece that matters to play, drawn alone on the pitch in the real window, must stand out
/// from the turf behind it for a player with any of the three dichromacies: the part of the piece
/// that tells it apart (a kit, the ball, the goal's frame, the cone, the coin) at least
/// <see cref="LeastDeltaE"/> from the pitch. The referee is held to it by his kit, not by his card.
/// The pitch is the turf of the stadium leagues, which a board file is drawn on; the sand of the
/// beach leagues is not reachable from a board file, and its colours are pinned by the beach
/// reference picture.
/// </summary>
[Collection("DebugOptions")]
public sealed class ColourSafePiecesTests(ITestOutputHelper output) : IDisposable
{
    private const float LeastDeltaE = 40f;

    /// <summary>Figures share a silhouette, so their kits must also stay apart from each other.</summary>
    private const float LeastKitDeltaE = 20f;

    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-colour-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed record Piece(string Name, string Template, Color Part, bool Figure = false);

    private static Color Tint(string template)
    {
        var t = EntityTemplate.Load(new ContentStore(DesktopProcess.Content), template)!;
        return Palette.FromRgb(t.TintValue);
    }

    private static Piece[] Pieces() => new Piece[]
    {
        new("player", "player", Tint("player"), Figure: true),
        new("kicker", "enemy", Tint("enemy"), Figure: true),
        new("goalkeeper", "goalkeeper", Tint("goalkeeper"), Figure: true),
        new("referee", "red_referee", FigureRenderer.RefereeBlack, Figure: true),
        new("ball", "ball", Tint("ball")),
        new("goal", "goal", Tint("goal")),
        new("cone", "infield_obstacle", Tint("infield_obstacle")),
        new("coin", "coin", Palette.Gold),
    };

    [DisplayFact]
    public void Every_piece_stands_apart_from_the_pitch_under_each_dichromacy()
    {
        var pieces = Pieces();
        var shots = new[] { "empty" }.Concat(pieces.Select(p => p.Name)).ToArray();
        // One window at a time: the display is shared with every other window test.
        foreach (var name in shots)
        {
            var template = pieces.FirstOrDefault(p => p.Name == name)?.Template;
            var board = Path.Combine(_dir, name + ".json");
            File.WriteAllText(board, Board(template));
            var (code, _, stderr) = DesktopProcess.Run("play-stage", board, "--screenshot", Path.Combine(_dir, name + ".png"),
                "--frames", "30", "--content", DesktopProcess.Content, "--data-dir", Path.Combine(_dir, "data-" + name));
            Assert.True(code == 0, $"{name}: {stderr}");
        }

        var empty = Raylib.LoadImage(Path.Combine(_dir, "empty.png"));
        var table = new StringBuilder("piece       part colour   ΔE to pitch: normal  protan  deutan  tritan\n");
        var failures = new List<string>();
        var parts = new Dictionary<string, (byte R, byte G, byte B)[]>();
        try
        {
            foreach (var piece in pieces)
            {
                var shot = Raylib.LoadImage(Path.Combine(_dir, piece.Name + ".png"));
                try
                {
                    var (part, pitch) = PartAndPitch(shot, empty, piece.Part);
                    Assert.True(part.Length >= 12, $"{piece.Name}: only {part.Length} pixels of its part found on the screen");
                    parts[piece.Name] = part;
                    table.Append(CultureInfo.InvariantCulture, $"{piece.Name,-11} #{piece.Part.R:X2}{piece.Part.G:X2}{piece.Part.B:X2}      ");
                    foreach (var sight in new[] { Sight.Normal }.Concat(Dichromacies))
                    {
                        var d = Mean(part.Select(c => Seen(c.R, c.G, c.B, sight)).ToList()).DeltaE(Mean(pitch.Select(c => Seen(c.R, c.G, c.B, sight)).ToList()));
                        table.Append(CultureInfo.InvariantCulture, $"{d,8:0.0}");
                        if (sight != Sight.Normal && d < LeastDeltaE) failures.Add($"{piece.Name} under {sight}: ΔE {d:0.0} from the pitch");
                    }
                    table.Append('\n');
                }
                finally
                {
                    Raylib.UnloadImage(shot);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(empty);
        }

        var figures = pieces.Where(p => p.Figure).Select(p => p.Name).ToList();
        table.Append("kits apart (least ΔE over the three dichromacies):\n");
        for (var i = 0; i < figures.Count; i++)
        for (var j = i + 1; j < figures.Count; j++)
        {
            var least = Dichromacies.Min(s => Mean(parts[figures[i]].Select(c => Seen(c.R, c.G, c.B, s)).ToList())
                .DeltaE(Mean(parts[figures[j]].Select(c => Seen(c.R, c.G, c.B, s)).ToList())));
            table.Append(CultureInfo.InvariantCulture, $"  {figures[i]} / {figures[j]}: {least:0.0}\n");
            if (least < LeastKitDeltaE) failures.Add($"{figures[i]} and {figures[j]} kits: ΔE {least:0.0}");
        }
        output.WriteLine(table.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + table);
    }

    /// <summary>A 3×4 pitch with the piece (or nothing) on a cell clear of the markings, where it is drawn large.</summary>
    private static string Board(string? template)
    {
        var entities = template is null ? "" :
            $"{{\"Template\":\"{template}\",\"Position\":{{\"X\":1,\"Y\":1,\"Elevation\":0}},\"Direction\":{{\"X\":0,\"Y\":-1,\"Elevation\":0}}}}";
        return $"{{\"GridSize\":{{\"Width\":3,\"Height\":4}},\"Entities\":[{entities}]}}";
    }

    /// <summary>
    /// The piece's pixels are those that differ from the empty pitch where that was turf; of
    /// them, its part is the third closest to the part's own colour (lighting makes it lighter
    /// or darker, the shadow and the rest of the piece lie further away). The pitch is the turf
    /// those pixels hide.
    /// </summary>
    private static ((byte R, byte G, byte B)[] Part, (byte R, byte G, byte B)[] Pitch) PartAndPitch(Image shot, Image empty, Color nominal)
    {
        var target = Seen(nominal.R, nominal.G, nominal.B, Sight.Normal);
        var piece = new List<((byte, byte, byte) Colour, float Distance)>();
        var pitch = new List<(byte, byte, byte)>();
        for (var y = 0; y < shot.Height; y++)
        for (var x = 0; x < shot.Width; x++)
        {
            var b = Raylib.GetImageColor(empty, x, y);
            if (!(b.G > b.R + 20 && b.G > b.B + 20)) continue;
            var c = Raylib.GetImageColor(shot, x, y);
            if (Math.Abs(c.R - b.R) + Math.Abs(c.G - b.G) + Math.Abs(c.B - b.B) < 40) continue;
            var lab = Seen(c.R, c.G, c.B, Sight.Normal);
            // Lightness counts half: a lit or shaded face of the same paint is still that paint.
            var d = MathF.Sqrt(0.25f * (lab.L - target.L) * (lab.L - target.L) + (lab.A - target.A) * (lab.A - target.A) + (lab.B - target.B) * (lab.B - target.B));
            piece.Add(((c.R, c.G, c.B), d));
            pitch.Add((b.R, b.G, b.B));
        }
        var part = piece.OrderBy(p => p.Distance).Take(Math.Max(1, piece.Count / 3)).Select(p => p.Colour).ToArray();
        return (part, pitch.ToArray());
    }
}
