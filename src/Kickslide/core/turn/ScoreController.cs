namespace Game;

/// <summary>Receives collected scores. Keeps nothing yet: coins have no use beyond being picked up.</summary>
public sealed class ScoreController
{
    public void OnCollectValue(float value) { }
}
