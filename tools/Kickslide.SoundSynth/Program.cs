namespace Kickslide.SoundSynth;

/// <summary>
/// Makes the game's sound effects from their recipes and writes them to content/sounds (or the
/// folder given): dotnet run --project tools/Kickslide.SoundSynth [-- OUT_DIR]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var outDir = args.Length > 0 ? args[0] : DefaultFolder();
        if (outDir is null)
        {
            Console.Error.WriteLine("sound-synth: cannot find the repository's content/sounds; pass an output folder");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        foreach (var (name, make) in Sounds.All)
        {
            var voice = make();
            var path = Path.Combine(outDir, name + ".wav");
            File.WriteAllBytes(path, WavFile.Encode(voice.Samples));
            Console.WriteLine($"{path} ({voice.Seconds:0.00} s)");
        }
        return 0;
    }

    private static string? DefaultFolder()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kickslide.sln"))) return Path.Combine(d.FullName, "content", "sounds");
        return null;
    }
}
