using Kickslide.Tests.UI;

namespace Kickslide.Tests;

/// <summary>
/// The test assembly run as a program: work that needs a process of its own, started by a test
/// (see <see cref="UiWindowProcess"/>). The test runner never calls this; it loads the assembly.
/// </summary>
public static class TestAssemblyProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == UiWindowPictures.Verb && TryParseSize(args[2], out var width, out var height))
        {
            try
            {
                UiWindowPictures.Run(args[1], width, height, Console.Out);
                return 0;
            }
            catch (Exception e)
            {
                Console.Error.WriteLine(e);
                return 1;
            }
        }
        Console.Error.WriteLine($"usage: {UiWindowPictures.Verb} WINDOW WIDTHxHEIGHT");
        return 2;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        var parts = text.Split('x');
        height = 0;
        width = 0;
        return parts.Length == 2
               && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
               && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height);
    }
}
