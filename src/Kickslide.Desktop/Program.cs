using Engine;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Verbs;
using Microsoft.Extensions.Logging;

namespace Kickslide.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        using var logs = LoggerFactory.Create(b =>
        {
            b.SetMinimumLevel(LogLevel.Information);
            b.AddProvider(new StderrLoggerProvider(Console.Error, LogLevel.Information));
        });
        Log.Configure(logs);
        return Run(args, Console.Out, Console.Error);
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var verb = args.Count > 0 ? args[0] : "";
            var rest = args.Skip(1).ToList();
            return verb switch
            {
                "sim" => SimVerb.Run(rest, stdout, stderr),
                _ => throw new VerbException(verb == "" ? "the game window is not built yet; try: sim STAGE.json --moves \"R U\"" : $"unknown verb \"{verb}\""),
            };
        }
        catch (VerbException e)
        {
            stderr.WriteLine($"kickslide: {e.Message}");
            return e.ExitCode;
        }
    }
}
