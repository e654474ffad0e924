namespace Kickslide.Desktop.Verbs;

public static class BakeVerb
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) =>
        throw new VerbException("bake STAGE.json is not built yet");
}
