using Engine;
using Game;
using Game.UI;

namespace Kickslide.App;

/// <summary>The hint's live boards, replayed in a headless stage player over the game's content.</summary>
public sealed class LiveBoards(ContentStore content) : ILiveBoards
{
    public ILiveBoard? Capture(GameController game, out string error) => LiveBoard.Capture(game, content, out error);
}
