namespace Kickslide.Verbs;

/// <summary>Bad input to a verb: reported as one line on stderr with the verb's exit code.</summary>
public sealed class VerbException(string message, int exitCode = 2) : Exception(message)
{
    public int ExitCode { get; } = exitCode;
}
