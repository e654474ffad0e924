using Kickslide.App;

namespace Game.UI;

/// <summary>
/// Takes the board of the running turn loop so that the hint can replay its line in a real turn
/// loop of its own. That turn loop is composed by the application layer above the interface, which
/// binds this.
/// </summary>
public interface ILiveBoards
{
    /// <summary>The board as it stands, or null with <paramref name="error"/> saying why it cannot be taken.</summary>
    ILiveBoard? Capture(GameController game, out string error);
}

/// <summary>A board taken from the running turn loop.</summary>
public interface ILiveBoard
{
    /// <summary>The share code of the board as it stands, for messages.</summary>
    string Code { get; }

    /// <summary>Null when the promised line plays as promised from this board; otherwise how it played.</summary>
    LineDisagreement? Check(LinePromise promise);
}
