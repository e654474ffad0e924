using Raylib_cs;

namespace Kickslide.Tests.Desktop;

/// <summary>
/// The game's look at fixed moments, drawn in the window and held against the reference pictures in
/// references/ (made by tools/regenerate-reference-shots, and looked at by a person before they are
/// committed). The comparison is perceptual and coarse on purpose: a software renderer on another
/// machine, or another system font, moves edges by a pixel and changes the letters a little; a lost
/// floor, a missing figure, a window in the wrong place or a wrong colour changes whole areas.
/// Both pictures are cut into 16 × 16 pixel blocks and the mean colour of each block is compared as
/// a CIE76 colour difference (ΔE in L*a*b*). A picture passes when no more than 4 % of its blocks
/// differ by more than ΔE 15 and the mean difference over all blocks is under ΔE 3.
/// </summary>
// Tests that show a window on the display take turns, so no other test's window comes up over this one.
[Collection("DebugOptions")]
public sealed class ReferenceShotsTests : IDisposable
{
    public const int Block = 16;
    public const double BlockDelta = 15, MaxChangedShare = 0.04, MaxMeanDelta = 3;

    private readonly string _dir = Directory.CreateTempSubdirectory("kickslide-refs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Copied beside the test assembly like the content, so the suite runs from any output folder.
    public static string References => Path.Combine(AppContext.BaseDirectory, "desktop", "references");

    /// <summary>The scripts and the data folders they start from; the same list the regeneration script runs.</summary>
    public static readonly (string Script, string? From)[] Runs = { ("grass.script", null), ("beach.script", "beach"), ("fail.script", "fail"), ("figures.script", "figures"), ("pause.script", null), ("cards.script", "cards"), ("daily.script", null) };

    [DisplayFact]
    public void The_fixed_moments_look_like_their_reference_pictures()
    {
        foreach (var (script, from) in Runs)
        {
            var args = new List<string> { "shots", "--script", Path.Combine(References, script), "--out", _dir,
                "--size", "540x960", "--skip-splash", "--content", DesktopProcess.Content };
            if (from is not null) args.AddRange(new[] { "--from", Path.Combine(References, from) });
            // The headless calendar is read in the local zone, and the stage of the day follows the date:
            // every machine draws the references in one zone.
            var (code, _, stderr) = DesktopProcess.RunWith(new Dictionary<string, string> { ["TZ"] = "UTC" }, args.ToArray());
            Assert.True(code == 0, $"{script}: {stderr}");
        }

        var references = Directory.GetFiles(References, "*.png").OrderBy(f => f, StringComparer.Ordinal).ToList();
        Assert.True(references.Count >= 7, $"only {references.Count} reference pictures in {References}");
        var failures = new List<string>();
        foreach (var reference in references)
        {
            var name = Path.GetFileName(reference);
            var shot = Path.Combine(_dir, name);
            if (!File.Exists(shot))
            {
                failures.Add($"{name}: no such moment in the scripts");
                continue;
            }
            var d = Compare(reference, shot);
            if (d.ChangedShare > MaxChangedShare || d.MeanDelta > MaxMeanDelta)
                failures.Add($"{name}: {d.ChangedShare:P1} of blocks differ by more than ΔE {BlockDelta}, mean ΔE {d.MeanDelta:0.00} (kept as {shot})");
        }
        if (failures.Count > 0)
        {
            // Keep the pictures that differ for whoever looks into the failure.
            var keep = Path.Combine(Path.GetTempPath(), "kickslide-reference-diff");
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(_dir, "*.png")) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), overwrite: true);
            Assert.Fail("pictures differ from their references (new ones in " + keep + "):\n" + string.Join("\n", failures));
        }
    }

    [DisplayFact]
    public void The_comparison_tells_a_moved_window_from_a_redrawn_one()
    {
        // Its own fixture: a window (an earlier level-complete window, kept apart so the fixture does not
        // change whenever that window does) against itself, against itself a pixel off, and against the fail window.
        var victory = Path.Combine(AppContext.BaseDirectory, "desktop", "fixtures", "window-for-comparison.png");
        var fail = Path.Combine(References, "fail-window-countdown.png");
        var shifted = Path.Combine(_dir, "shifted.png");
        var image = Raylib.LoadImage(victory);
        try
        {
            Raylib.ImageCrop(ref image, new Rectangle(1, 1, image.Width - 1, image.Height - 1));
            Raylib.ImageResizeCanvas(ref image, image.Width + 1, image.Height + 1, 0, 0, Color.White);
            Assert.True(Raylib.ExportImage(image, shifted));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Assert.Equal(0, Compare(victory, victory).MeanDelta);
        var nudged = Compare(victory, shifted);
        Assert.True(nudged.ChangedShare <= MaxChangedShare / 2 && nudged.MeanDelta <= MaxMeanDelta / 2, $"a pixel's shift is near failing: {nudged}");
        var other = Compare(victory, fail);
        Assert.True(other.ChangedShare > MaxChangedShare, $"another window passes: {other}");
    }

    public readonly record struct Difference(double ChangedShare, double MeanDelta);

    public static Difference Compare(string expectedPath, string actualPath)
    {
        var a = Raylib.LoadImage(expectedPath);
        var b = Raylib.LoadImage(actualPath);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height) return new Difference(1, 100);
            var ba = Blocks(a);
            var bb = Blocks(b);
            int changed = 0;
            double sum = 0;
            for (var i = 0; i < ba.Length; i++)
            {
                var d = DeltaE(ba[i], bb[i]);
                sum += d;
                if (d > BlockDelta) changed++;
            }
            return new Difference(changed / (double)ba.Length, sum / ba.Length);
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    private static (double L, double A, double B)[] Blocks(Image image)
    {
        int cols = image.Width / Block, rows = image.Height / Block;
        var result = new (double, double, double)[cols * rows];
        for (var by = 0; by < rows; by++)
        for (var bx = 0; bx < cols; bx++)
        {
            double r = 0, g = 0, bl = 0;
            for (var y = 0; y < Block; y++)
            for (var x = 0; x < Block; x++)
            {
                var c = Raylib.GetImageColor(image, bx * Block + x, by * Block + y);
                r += Linear(c.R);
                g += Linear(c.G);
                bl += Linear(c.B);
            }
            const double n = Block * Block;
            result[by * cols + bx] = Lab(r / n, g / n, bl / n);
        }
        return result;
    }

    private static double Linear(byte v)
    {
        var c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private static (double L, double A, double B) Lab(double r, double g, double b)
    {
        var x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        var y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        var z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double DeltaE((double L, double A, double B) p, (double L, double A, double B) q) =>
        Math.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
}
