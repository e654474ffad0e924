namespace Kickslide.Editor;

/// <summary>Judges a board: can it be won, and in how few swipes. Runs off the main thread; must stop when cancelled.</summary>
public interface IBoardVerdict
{
    Verdict Judge(EditorBoard board, CancellationToken cancel);
}
