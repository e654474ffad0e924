namespace Kickslide.Desktop.Stage;

/// <summary>The end-of-stage message: what happened and what to press next.</summary>
public sealed record StageBanner(string Title, string Subtitle, bool Won, float ShownAt);
