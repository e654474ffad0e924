using Kickslide.Editor;

namespace Kickslide.Campaign;

/// <summary>A kept stage: the board, what the checks found, and the candidate number that gave it (with its depth, when asked for).</summary>
public sealed record GeneratedStage(EditorBoard Board, StageReport Report, int Candidate)
{
    public DepthReport? Depth { get; init; }
}
