namespace Game.Boards;

/// <summary>A validated board, or the one-line reason there is none: <see cref="Error"/> names the source ("stage.json: ..."), <see cref="Problem"/> does not.</summary>
public sealed record BoardReadResult(BoardDescription? Board, string? Error, string? Problem = null)
{
    public bool IsValid => Board is not null;

    public static BoardReadResult Fail(string source, string problem) => new(null, $"{Excerpt.Of(source, 120)}: {problem}", problem);
}
