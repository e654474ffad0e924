/*
 * Sets up the console and logging, then hands the arguments to the command-line app, whose result
 * becomes the process exit code.
 */
using Engine;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Verbs;
using Microsoft.Extensions.Logging;

namespace Kickslide.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Comes first because it may replace Console.Out and Console.Error, which the logger and
        // Run are handed below.
        Native.WindowsConsole.AttachToParent();
        using var logs = new StderrLoggerFactory(new StderrLoggerProvider(Console.Error, LogLevel.Information));
        Log.Configure(logs);
        return Run(args, Console.Out, Console.Error);
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => CommandLineApp.Run(args, stdout, stderr);
}
