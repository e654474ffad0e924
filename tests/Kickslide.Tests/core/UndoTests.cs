/*
 * Checks that undo puts a board back as it was before a turn: positions, facing, scored balls,
 * coins and score, together with the calls the UI receives. Tests drive a board with Play, whose
 * script holds swipes (L, R, U, D) and undos (Z) in order, then compare the rendered board or the
 * entities. Where the UI or the buffer size matters, With binds a SpyUi and a capacity before the
 * board is loaded. The last test needs no board and uses the frame containers directly.
 */
using Engine.Container;
using Game.Entity;
using Game.Settings;
using Game.Signals;
using Game.UI;
using Game.Undo;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Core;

public sealed class UndoTests
{
    /// <summary>
    /// One object plays all three UI roles and hands itself out through its properties, so calls to
    /// the HUD and the tutorial land in a single list and their order can be checked. Only the bar
    /// and tutorial-step calls are logged; the rest do nothing, which keeps the expected lists
    /// short.
    /// </summary>
    private sealed class SpyUi : IUiController, IHudController, ITutorialController
    {
        public bool BottomBar;
        public readonly List<string> Calls = new();
        public IHudController HudController => this;
        public ITutorialController TutorialController => this;
        /// <summary>
        /// Answers with the value last passed to ShowBottomBar, so the caller sees the effect of
        /// its own calls.
        /// </summary>
        public bool IsBottomBar() => BottomBar;
        public void ShowBottomBar(bool shouldShow)
        {
            BottomBar = shouldShow;
            Calls.Add($"bar {shouldShow}");
        }
        public void CheckToShowTutorialStep(int undoCount) => Calls.Add($"tutorial {undoCount}");
        public void OnInput(IInputEvent ev) { }
        public void OnStageProgress() { }
        public void OpenVictoryWindow() { }
        public void OpenFailWindow() { }
        public void HideAllWindows() { }
        public void OnLevelCreated() { }
        public void OnStageLoaded(int stage) { }
        public void OnGamePaused(bool isPaused) { }
        public void ShowMainHud(bool shouldShow) { }
        public void ShowButtonsBar(bool shouldShow) { }
        public void OnStageChanged(int currentStage) { }
        public bool IsSecondStepCompleted => false;
        public void EnableTutorial() { }
        public void DisableTutorial() { }
        public void OnInput() { }
        public void OnStageCreated(int currentStage) { }
        public void ShowStage1Tutorial() { }
        public void ShowStage2Tutorial() { }
        public void ShowStage3Tutorial() { }
        public void HideTutorial() { }
    }

    /// <summary>
    /// Binds the spy as IUiController only; its other two roles are reached through that
    /// interface's properties.
    /// </summary>
    private static IInstaller[] With(SpyUi ui, int capacity = 10) => new IInstaller[]
    {
        new Bind(b =>
        {
            b.BindInstance<IUiController>(ui);
            b.BindInstance(new GameplaySettings { UndoBufferCapacity = capacity });
        }),
    };

    [Fact]
    public void Undo_restores_the_turn_before_and_the_bar_follows_the_stack()
    {
        var ui = new SpyUi();
        using var b = Board.Load(With(ui),
            "#####",
            "#P..#",
            "#...#",
            "#####");
        b.Play("R D");
        // Two turns, one call: the bar is shown when the stack gets its first turn and not again
        // for the second.
        Assert.Equal(new[] { "bar True" }, ui.Calls);
        b.Play("Z");
        Assert.Equal(Board.Text("#####", "#..P#", "#...#", "#####"), b.Render());
        b.Play("Z");
        Assert.Equal(Board.Text("#####", "#P..#", "#...#", "#####"), b.Render());
        // The first undo leaves one turn, so the bar stays and only the tutorial hears of it. The
        // second empties the stack, which hides the bar before the tutorial is told 0.
        Assert.Equal(new[] { "bar True", "tutorial 1", "bar False", "tutorial 0" }, ui.Calls);
        b.Play("Z"); // empty stack: nothing at all
        Assert.Equal(4, ui.Calls.Count);
    }

    [Fact]
    public void The_buffer_keeps_only_the_newest_turns()
    {
        var ui = new SpyUi();
        using var b = Board.Load(With(ui, capacity: 3),
            "####",
            "#P.#",
            "#..#",
            "####");
        // The turns start at (1, 2), (2, 2), (2, 1), (1, 1) and (1, 2). With room for three, the
        // first two starts are dropped, and three undos end at (2, 1). A fourth finds nothing and
        // must leave the player there.
        b.Play("R D L U R"); // five turns
        b.Play("Z Z Z"); // back to where the third turn started
        Assert.Equal(Board.Text("####", "#..#", "#.P#", "####"), b.Render());
        b.Play("Z");
        Assert.Equal(Board.Text("####", "#..#", "#.P#", "####"), b.Render());
    }

    [Fact]
    public void Undo_brings_back_a_scored_ball_on_its_cell_facing_as_before()
    {
        using var b = Board.Load(
            "#######",
            "#P.B.G#",
            "#.....#",
            "#...B.#",
            "#######");
        // Picked by row before the swipe, while both balls are on the board. Keeping the reference
        // also proves that undo reattaches this same object and does not replace it with a new
        // one.
        var scored = b.All<BallController>().Single(ball => ball.Position.Y == 3);
        b.Swipe('R');
        Assert.False(scored.IsAttached);
        b.Play("Z");
        Assert.True(scored.IsAttached);
        Assert.True(scored.GameObject.ActiveSelf);
        Assert.Equal(new Game.Grid.GridPosition(3, 3), scored.Position);
        // (0, 1) faces up the board; a heading left over from the roll to the right would be (1,
        // 0).
        Assert.Equal(new Game.Grid.GridPosition(0, 1), scored.Direction);
    }

    [Fact]
    public void Undo_brings_back_a_picked_up_coin_and_takes_back_its_score()
    {
        // Each coin is worth its own column, here 2 and 4, so the sum 6 can only come from both
        // being counted once.
        using var b = Board.FromSchema(Board.Schema(new[]
        {
            "######",
            "#PC.C#",
            "#....#",
            "######",
        }, (c, x, y) => c == 'C' ? $"{{\"Name\":\"Collectable\",\"Attributes\":[{{\"Name\":\"Value\",\"Value\":\"{x}\"}}]}}" : null));
        var score = b.Player.Scene.Resolve<Game.ScoreController>();
        var collected = 0;
        b.Player.Bus.Fired += s => collected += s is ItemCollected ? 1 : 0;
        // The first two turns go down and back up without touching a coin, so the single undo
        // below must take back the last turn alone.
        b.Play("D U R"); // the last turn picks up both coins
        Assert.Equal(2 + 4, score.Score);
        b.Play("Z");
        Assert.Equal(Board.Text("######", "#PC.C#", "#....#", "######"), b.Render());
        Assert.All(b.All<CoinController>(), coin => Assert.True(coin.GameObject.ActiveSelf));
        Assert.Equal(0, score.Score);
        b.Play("R"); // back on the board, they are picked up again
        // This counter adds up signals and undo does not lower it: two pickups before the undo and
        // two after make 4, while the score is 6 again.
        Assert.Equal(4, collected);
        Assert.Equal(2 + 4, score.Score);
    }

    [Fact]
    public void After_an_undo_the_cell_a_ball_had_rolled_to_is_free_again()
    {
        using var b = Board.Load(
            "#######",
            "#.....#",
            "#PB...#",
            "#.....#",
            "#######");
        // The kick sends the ball from (2, 2) to (5, 2), and the undo returns it.
        b.Play("R Z");
        Assert.Equal(Board.Text("#######", "#.....#", "#PB...#", "#.....#", "#######"), b.Render());
        // Up, across and down through the cell the ball had reached before the undo: nothing is there.
        b.Play("U R D");
        // The player goes by (1, 3) and (5, 3) down to (5, 1). Had the ball's old entry stayed at
        // (5, 2), he would have stopped above it.
        Assert.Equal(Board.Text("#######", "#.....#", "#.B...#", "#....P#", "#######"), b.Render());
    }

    [Fact]
    public void Frames_keep_the_last_value_per_key_and_per_owner()
    {
        var frame = new UndoFrame();
        frame.Put("a", 1);
        frame.Put("b", 2);
        frame.Put("a", 3);
        // Putting a key again moves it to the end as well as replacing its value, hence b before
        // a.
        Assert.Equal(new object[] { "b", "a" }, frame.Pairs.Select(p => p.Key));
        Assert.Equal(3, frame.Get("a"));
        Assert.Null(frame.Get("missing"));

        var container = new UndoFrameContainer();
        var second = new UndoFrame();
        container.Put(7, new UndoFrame());
        container.Put(7, second);
        // Same compares references: the later frame replaces the earlier one for owner 7, and the
        // two are not merged. An unknown owner gives null, as an unknown key does in a frame.
        Assert.Same(second, container.Get(7));
        Assert.Null(container.Get(8));
    }
}
