namespace Kickslide.Verbs;

/// <summary>Where a verb writes: results (JSON) on <see cref="Out"/>, messages on <see cref="Err"/>.</summary>
public sealed record VerbIo(TextWriter Out, TextWriter Err);
