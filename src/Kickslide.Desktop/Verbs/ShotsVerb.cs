using Engine;
using Kickslide.App;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Ui;
using Raylib_cs;

namespace Kickslide.Desktop.Verbs;

/// <summary>
/// shots --script FILE --out DIR [--size WxH] [--seed N] [--content DIR] [--data-dir DIR] [--from DIR] [--skip-splash]:
/// runs the whole game in its window on virtual time at 60 frames per second, following a script of
/// the headless runner's lines plus "shot NAME", which writes DIR/NAME.png of that moment. The same
/// script gives the same pictures: the clock, the randomness and the saved state (a fresh data folder
/// unless one is named; --from DIR starts it from a copy of the data files in DIR) are fixed, so these
/// pictures can be kept and compared.
/// </summary>
public static class ShotsVerb
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var opts = VerbArgs.Parse(args, new HashSet<string> { "--script", "--out", "--size", "--seed", "--content", "--data-dir", "--from" },
            new HashSet<string> { "--skip-splash" });
        if (opts.Positional.Count > 0) throw new VerbException($"unexpected argument \"{opts.Positional[0]}\"");
        var path = opts.Get("--script") ?? throw new VerbException("shots needs --script FILE");
        var outDir = opts.Get("--out") ?? throw new VerbException("shots needs --out DIR");
        var (width, height) = PlayStageVerb.ParseSize(opts.Get("--size"));
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new VerbException($"cannot read {path}: {e.Message}");
        }
        var commands = ScriptVerb.Parse(path, text, withShots: true);
        if (DesktopHost.DisplayProblem() is { } problem) throw new VerbException(problem, PlayStageVerb.NoDisplayExitCode);

        var ownData = opts.Get("--data-dir") is null;
        var dataDir = opts.Get("--data-dir") ?? Directory.CreateTempSubdirectory("kickslide-shots-").FullName;
        try
        {
            // Stored state to start from (progress in a later league, shorter ads): copied in, never written back.
            if (opts.Get("--from") is { } from)
            {
                try
                {
                    foreach (var file in Directory.GetFiles(from, "*.json"))
                        File.Copy(file, Path.Combine(dataDir, Path.GetFileName(file)), overwrite: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    throw new VerbException($"cannot read the data folder {from}: {e.Message}");
                }
            }
            Directory.CreateDirectory(outDir);
            var content = new ContentStore(ContentStore.Locate(opts.Get("--content")));
            using var host = new DesktopHost(content, new DesktopHostOptions { Width = width, Height = height });
            try
            {
                host.OpenWindow();
            }
            catch (DisplayUnavailableException e)
            {
                throw new VerbException(e.Message, PlayStageVerb.NoDisplayExitCode);
            }
            using var fonts = new UiFontSet(host.Fonts.Regular, host.Fonts.Bold);
            host.Overlays.Add(new UiOverlayRenderer(fonts));

            var driver = new HeadlessDriver(1f / ScriptVerb.FrameRate);
            // The window may refuse the size asked for; the game lays itself out for the one it got.
            driver.World.ScreenSize = new Vec2i(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var options = new GameAppOptions
            {
                ContentDir = opts.Get("--content"),
                DataDir = dataDir,
                Seed = opts.GetInt("--seed", 0),
                SkipSplash = opts.Has("--skip-splash"),
            };
            var failed = false;
            var code = ScriptVerb.Execute(path, commands, options, TextWriter.Null, stderr, timings: false, driver, name =>
            {
                var file = Path.Combine(outDir, name + ".png");
                if (!Draw(host, driver.World, file))
                {
                    stderr.WriteLine($"kickslide: could not write the screenshot {file}");
                    failed = true;
                    return;
                }
                stdout.WriteLine(new System.Text.Json.Nodes.JsonObject
                {
                    ["shot"] = name, ["file"] = Path.GetFullPath(file), ["t"] = Math.Round(driver.Seconds, 2),
                }.ToJsonString());
            });
            return code != 0 ? code : failed ? 1 : 0;
        }
        finally
        {
            if (ownData) Directory.Delete(dataDir, recursive: true);
        }
    }

    private static bool Draw(DesktopHost host, World world, string file)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Two frames: the first after a resize or the splash can still carry the previous picture.
        var ok = false;
        for (var i = 0; i < 2; i++)
        {
            Raylib.BeginDrawing();
            host.Renderer!.Draw(world, w, h);
            host.Overlays.DrawAll(world, w, h);
            if (i == 1) ok = DesktopHost.SaveScreenshot(file);
            Raylib.EndDrawing();
        }
        return ok;
    }
}
