namespace Kickslide.App;

/// <summary>The solver and the turn loop disagree about a line: a fault of ours, never the author's, and nothing is stored.</summary>
public sealed class ReplayDisagreementException(string message) : Exception(message);
