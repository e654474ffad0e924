namespace Kickslide.Desktop.Verbs;

public static class PlayStageVerb
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) =>
        throw new VerbException("play-stage STAGE.json is not built yet");
}
