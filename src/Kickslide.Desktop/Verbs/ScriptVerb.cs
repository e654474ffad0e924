/*
 * Refuses every headless script run with a VerbException, whatever the arguments.
 */
namespace Kickslide.Desktop.Verbs;

public static class ScriptVerb
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) =>
        throw new VerbException("--headless --script FILE is not built yet");
}
