using Engine;
using Game.Settings;
using Kickslide.App;
using Kickslide.Editor;
using Kickslide.Solver;

namespace Kickslide.Campaign;

/// <summary>
/// Turns edited boards into the solver's model by building them in one headless stage player,
/// reused for every board, so that checking hundreds of variants of a candidate stays cheap.
/// One lab per thread: the player behind it is not shared.
/// </summary>
public sealed class BoardLab : IDisposable
{
    private readonly GameEntities _catalogue;
    private StagePlayer _player;
    private readonly ContentStore _content;
    private int _loads;

    public BoardLab(ContentStore content)
    {
        _content = content;
        _catalogue = Installers.SettingsAsset.Catalogue(content);
        _player = StagePlayer.Create(content);
    }

    public GameEntities Catalogue => _catalogue;

    /// <summary>The board as the turn loop launches it, or null with the reader's reason.</summary>
    public BoardModel? Model(EditorBoard board, out string error)
    {
        var description = BoardFormats.ToDescription(board, _catalogue, "candidate", out error);
        if (description is null) return null;
        // Every load leaves its destroyed scene objects behind in the world; a fresh player now
        // and then keeps a long run from slowing down.
        if (++_loads % 500 == 0)
        {
            _player.Dispose();
            _player = StagePlayer.Create(_content);
        }
        var grid = _player.Build(description);
        var model = BoardModel.FromGrid(grid);
        if (grid is Component c) c.GameObject.Destroy();
        return model;
    }

    /// <summary>
    /// Plays <paramref name="line"/> on the board through the real turn loop, as solve --moves does:
    /// null when it wins with exactly <paramref name="par"/> swipes, otherwise the disagreement
    /// (logged at error level with the board's share code). A board that does not build is a
    /// disagreement too: the solver was given a model of it.
    /// </summary>
    public LineDisagreement? Refute(EditorBoard board, string line, int par)
    {
        var steps = LineStep.ParseLine(line);
        var promise = new LinePromise("stored line", steps, par);
        var description = BoardFormats.ToDescription(board, _catalogue, "candidate", out var error);
        if (description is null)
            return LineDisagreement.Report("candidate", promise, LineReplay.NotPlayed($"not played: {error}"), () => ShareCode.Encode(board));
        return LineCheck.Check(_content, description, promise);
    }

    public void Dispose() => _player.Dispose();
}
