using Engine;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Verbs;
using Microsoft.Extensions.Logging;

namespace Kickslide.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var logs = new StderrLoggerFactory(new StderrLoggerProvider(Console.Error, LogLevel.Information));
        Log.Configure(logs);
        return Run(args, Console.Out, Console.Error);
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var verb = args.Count > 0 ? args[0] : "";
            var rest = args.Skip(1).ToList();
            // Options without a verb run the game: in its window, or headless with --headless anywhere.
            if (verb == "" || verb.StartsWith("--", StringComparison.Ordinal))
                return args.Contains("--headless") ? ScriptVerb.Run(args, stdout, stderr) : GameVerb.Run(args, stdout, stderr);
            return verb switch
            {
                "sim" => SimVerb.Run(rest, stdout, stderr),
                "bake" => BakeVerb.Run(rest, stdout, stderr),
                "play-stage" => PlayStageVerb.Run(rest, stdout, stderr),
                "solve" => SolveVerb.Run(rest, stdout, stderr),
                "shots" => ShotsVerb.Run(rest, stdout, stderr),
                _ => throw new VerbException($"unknown verb \"{verb}\""),
            };
        }
        catch (VerbException e)
        {
            stderr.WriteLine($"kickslide: {e.Message}");
            return e.ExitCode;
        }
    }
}
