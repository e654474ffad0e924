using System.CommandLine;
using Engine;
using Kickslide.App;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Ui;
using Kickslide.Verbs;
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
    public sealed record Options(string Script, string Out, string? Size, int Seed, string? Content, string? DataDir, string? From, bool SkipSplash);

    public static Command Command(VerbIo io)
    {
        var script = new Option<string>("--script") { Description = "The moments: the headless script's lines, plus \"shot NAME\"", HelpName = "FILE", Required = true };
        var output = new Option<string>("--out") { Description = "Where the pictures go, one NAME.png per shot line", HelpName = "DIR", Required = true };
        var size = CommonOptions.Size();
        var seed = CommonOptions.Seed(0);
        var content = CommonOptions.Content();
        var dataDir = CommonOptions.DataDir();
        var from = new Option<string?>("--from") { Description = "Start from a copy of the data files (*.json) in DIR", HelpName = "DIR" };
        var skipSplash = new Option<bool>("--skip-splash") { Description = "Start in the game scene" };
        var command = new Command("shots", "Run the game in its window on virtual time and write pictures of scripted moments")
        {
            script, output, size, seed, content, dataDir, from, skipSplash,
        };
        command.SetAction(r => Run(new Options(r.GetValue(script)!, r.GetValue(output)!, r.GetValue(size), r.GetValue(seed), r.GetValue(content),
            r.GetValue(dataDir), r.GetValue(from), r.GetValue(skipSplash)), io));
        return command;
    }

    public static int Run(Options o, VerbIo io)
    {
        var stdout = io.Out;
        var stderr = io.Err;
        var path = o.Script;
        var outDir = o.Out;
        var (width, height) = PlayStageVerb.ParseSize(o.Size);
        string text;
        try
        {
            text = Engine.BoundedFile.ReadText(path, Engine.BoundedFile.SmallFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new VerbException($"cannot read {path}: {e.Message}");
        }
        var commands = ScriptVerb.Parse(path, text, withShots: true);
        if (DesktopHost.DisplayProblem() is { } problem) throw new VerbException(problem, PlayStageVerb.NoDisplayExitCode);

        var ownData = o.DataDir is null;
        var dataDir = o.DataDir ?? Directory.CreateTempSubdirectory("kickslide-shots-").FullName;
        try
        {
            // Stored state to start from (progress in a later league, shorter ads): copied in, never written back.
            if (o.From is { } from)
            {
                try
                {
                    // Read through the bounded reader: a FIFO among them would block the copy for ever.
                    foreach (var file in Directory.GetFiles(from, "*.json"))
                        File.WriteAllBytes(Path.Combine(dataDir, Path.GetFileName(file)), Engine.BoundedFile.ReadBytes(file, Engine.BoundedFile.SmallFileBytes));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    throw new VerbException($"cannot read the data folder {from}: {e.Message}");
                }
            }
            Directory.CreateDirectory(outDir);
            var content = new ContentStore(ContentStore.Locate(o.Content));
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
            using var ui = new UiOverlayRenderer(fonts);
            host.Overlays.Add(ui);

            var driver = new HeadlessDriver(1f / ScriptVerb.FrameRate);
            // The window may refuse the size asked for; the game lays itself out for the one it got.
            driver.World.ScreenSize = new Vec2i(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var options = new GameAppOptions
            {
                ContentDir = o.Content,
                DataDir = dataDir,
                Seed = o.Seed,
                SkipSplash = o.SkipSplash,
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
