using System.CommandLine;
using System.Text.Json.Nodes;
using Kickslide.Desktop.Rendering;
using Kickslide.Verbs;
using Raylib_cs;

namespace Kickslide.Desktop.Verbs;

/// <summary>icon FILE.png [--size N]: writes the game's icon (the one on its window) as a PNG, for launchers and packages.</summary>
public static class IconVerb
{
    public const int DefaultSize = 256;

    public sealed record Options(string File, int Size);

    public static Command Command(VerbIo io)
    {
        var file = new Argument<string>("FILE") { Description = "The PNG file to write" };
        var size = new Option<int>("--size") { Description = "Width and height in pixels (16 to 1024)", DefaultValueFactory = _ => DefaultSize };
        var command = new Command("icon", "Write the game's icon as a PNG (for a desktop entry or a package)") { file, size };
        command.SetAction(r => Run(new Options(r.GetValue(file)!, r.GetValue(size)), io));
        return command;
    }

    public static int Run(Options o, VerbIo io)
    {
        if (o.Size is < 16 or > 1024) throw new VerbException($"--size must be 16 to 1024, not {o.Size}");
        if (!o.File.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new VerbException("the icon file must end in .png");
        var path = Path.GetFullPath(o.File);
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder)) throw new VerbException($"no such folder: {folder}");

        // raylib reports every file it writes on stdout, which is for the JSON result alone.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = ProceduralTextures.IconImage(o.Size);
        try
        {
            // Written beside the target and moved over it, so a failed write never leaves half a PNG.
            // A fresh name, made exclusively first: raylib opens whatever stands at the name it is
            // given, a link included.
            var temporary = Path.Combine(folder, $".{Path.GetFileNameWithoutExtension(path)}.{Guid.NewGuid():N}.tmp.png");
            new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
            if (!Raylib.ExportImage(image, temporary))
            {
                File.Delete(temporary);
                throw new VerbException($"could not write {path}");
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        io.Out.WriteLine(new JsonObject { ["file"] = path, ["size"] = o.Size }.ToJsonString());
        return 0;
    }
}
