using Game.Undo;

namespace Game;

/// <summary>
/// The score collected on the stage being played. It is part of every recorded turn, so undoing
/// a turn that picked up a coin takes back what the coin gave along with the coin.
/// </summary>
public sealed class ScoreController : IRevertable
{
    public const string SCORE_PROPERTY = "score";

    public float Score { get; private set; }

    public void OnCollectValue(float value) => Score += value;

    public void Reset() => Score = 0;

    public void Record(IUndoFrame frame) => frame.Put(SCORE_PROPERTY, Score);

    public void Revert(IUndoFrame? frame)
    {
        if (frame?.Get(SCORE_PROPERTY) is float score) Score = score;
    }
}
