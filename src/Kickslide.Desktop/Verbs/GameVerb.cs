namespace Kickslide.Desktop.Verbs;

public static class GameVerb
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) =>
        throw new VerbException("the game window is not built yet");
}
