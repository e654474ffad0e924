namespace Kickslide.Editor;

/// <summary>Judges a board: can it be won, and in how few swipes. Runs off the main thread; must stop when cancelled.</summary>
public interface IBoardVerdict
{
    /// <param name="progress">Takes a first answer while a slower part of the search goes on (par before the fair par).</param>
    Verdict Judge(EditorBoard board, CancellationToken cancel, Action<Verdict>? progress = null);
}
