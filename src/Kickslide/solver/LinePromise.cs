using Kickslide.Solver;

namespace Kickslide.App;

/// <summary>
/// What a tool claims of a line before it hands it out: played from the board, each swipe at the
/// first idle frame, it wins with exactly <see cref="Swipes"/> swipes: the par shown beside it
/// when one is (<paramref name="Par"/>), else the line's own count. <see cref="What"/> names the
/// line in messages ("solution", "fair solution", "hint").
/// </summary>
public sealed record LinePromise(string What, IReadOnlyList<LineStep> Line, int? Par = null)
{
    public int Swipes => Par ?? LineStep.Swipes(Line);

    public string Text => LineStep.Format(Line);

    public bool IsKeptBy(LineReplay replay) => replay.Won && replay.Swipes == Swipes;

    public override string ToString() => $"a win in {Swipes} swipe{(Swipes == 1 ? "" : "s")} with the {What} \"{Text}\"";
}
