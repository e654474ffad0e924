using Ads;
using Engine;
using Game.Entity;
using Game.Progress;
using Game.Signals;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Core;

public sealed class TurnLoopTests
{
    /// <summary>
    /// Records the place of each advert request and reports success at once, so the flow waiting
    /// for the callback goes on without a real advert.
    /// </summary>
    private sealed class SpyAds : AdsService
    {
        public List<string> Places { get; } = new();

        public override void ShowInterstitial(Action<bool> callback, string place)
        {
            Places.Add(place);
            callback(true);
        }
    }

    /// <summary>
    /// Two stops in row Y = 2, at X = 2 and X = 5. The keeper starts on the first and patrols one
    /// row above the player, out of its way.
    /// </summary>
    private const string Patrol = "2,2,0;5,2,0";

    private static Board KeeperBoard() => Board.FromSchema(Board.Schema(new[]
    {
        "########",
        "#.K....#",
        "#P.....#",
        "########",
    }, (c, x, y) => c == 'K' ? Board.Route(Patrol) : null));

    [Fact]
    public void Swipes_while_paused_change_nothing_and_record_no_undo_frame()
    {
        using var b = Board.Load("#P..#", "#...#");
        b.Swipe('R'); // one real turn in the buffer
        b.Player.World.Invoke(() => b.Player.Game.IsPaused = true);
        b.Swipe('D');
        b.Player.World.Invoke(() => b.Player.Game.IsPaused = false);
        b.Driver.RunFrames(30);
        Assert.Equal(Board.Text("#..P#", "#...#"), b.Render());
        // The one undo there is to make goes back to the start, not to where the paused swipe came.
        b.Play("Z");
        Assert.Equal(Board.Text("#P..#", "#...#"), b.Render());
        b.Play("Z");
        Assert.Equal(Board.Text("#P..#", "#...#"), b.Render());
    }

    [Fact]
    public void A_stage_loaded_after_one_that_ended_mid_turn_takes_its_first_swipe()
    {
        // The lower player kicks the ball into the goal at once; the upper one is still sliding
        // when the stage completes, so the turn never ended on that board.
        using var b = Board.Load(
            "############",
            "#P.........#",
            "#PBG.......#",
            "############");
        b.Player.Swipe(Vec3.UnitX);
        b.Driver.RunFrames(20);
        Assert.True(b.Player.Game.IsPaused);
        Assert.True(b.Player.Game.IsInTurn);

        var grid = b.Player.Load(Board.Schema(new[] { "#P..#" }))!;
        Assert.False(b.Player.Game.IsInTurn);
        b.Player.Swipe(Vec3.UnitX); // before any frame of the new stage has run
        b.Player.Settle();
        Assert.Equal(3, grid.GameEntities.OfType<PlayerController>().Single().Position.X);
    }

    [Fact]
    public void A_patrolling_goalkeeper_does_not_keep_a_turn_open_and_swipes_are_accepted()
    {
        using var b = KeeperBoard();
        // Half a second of frames gets the patrol going. The keeper is then moving while no turn
        // is open, so a swipe is accepted and takes the player to x = 6, beside the wall.
        b.Driver.RunFrames(30);
        Assert.True(b.Single<GoalkeeperController>().IsMoving);
        Assert.False(b.Player.Game.IsInTurn);
        b.Swipe('R');
        Assert.Equal(6, b.Single<PlayerController>().Position.X);
    }

    [Fact]
    public void Undo_during_a_turn_is_ignored_but_forced_undo_applies_even_while_paused_and_unpauses()
    {
        using var b = Board.Load("#P....#");
        // Player.Swipe leaves the turn running, and three frames are too few to finish the slide.
        b.Player.Swipe(Vec3.UnitX);
        b.Driver.RunFrames(3);
        Assert.True(b.Player.Game.IsInTurn);
        b.Player.Undo();
        // Settle plays the open turn to its end. The player reaches the wall, which shows that the
        // plain undo was dropped and not kept for later.
        b.Player.Settle();
        Assert.Equal("#....P#", b.Render());

        b.Player.World.Invoke(() => b.Player.Game.IsPaused = true);
        // The forced undo has taken effect when the call returns: the board is read without
        // running another frame, and the pause is lifted as well.
        b.Player.Undo(force: true);
        Assert.Equal("#P....#", b.Render());
        Assert.False(b.Player.Game.IsPaused);
    }

    [Fact]
    public void The_player_is_processed_before_the_ball_it_kicks_so_the_ball_moves_in_the_same_frame()
    {
        // The ball comes before the player in the board's own order: only sorting puts the player first.
        using var b = Board.Load("#...BP#");
        Assert.True(b.Grid.GameEntities.ToList().IndexOf(b.Single<BallController>()) < b.Grid.GameEntities.ToList().IndexOf(b.Single<PlayerController>()));
        var ball = b.Single<BallController>();
        b.Player.Swipe(-Vec3.UnitX);
        var framesUntilBallMoves = 0;
        while (!ball.IsMoving && framesUntilBallMoves < 100)
        {
            b.Driver.RunFrame();
            framesUntilBallMoves++;
        }
        // The kick puts the ball on 4.5 and the ball, processed after the player, already rolls that frame.
        Assert.True(ball.GameObject.Position.X < 4.45f, $"ball at {ball.GameObject.Position.X}");
    }

    /// <summary>
    /// The delay is given in seconds and the expected minimum in milliseconds: 1.25 s is 1250 ms,
    /// and 0.0019 s must wait at least 1 ms.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 1250)]
    [InlineData(0.0019f, 1)]
    public void A_won_stage_asks_for_the_next_stage_after_the_transition_delay(float delay, int expectedMs)
    {
        var settings = new Game.Settings.VisualSettings { StageTransitionDelay = delay };
        using var b = Board.Load(new[] { new Bind(x => x.BindInstance(settings)) }, "#PBG#");
        double? askedAt = null;
        var wonAt = 0.0;
        b.Player.Bus.Fired += s =>
        {
            if (s is StageCompleted) wonAt = b.Driver.Clock.GetUtcNow().ToUnixTimeMilliseconds();
            if (s is LoadNextStage) askedAt = b.Driver.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        };
        b.Swipe('R');
        // 200 frames are about 3.3 s, well beyond the longest delay of 1.25 s.
        b.Driver.RunUntil(() => askedAt is not null, 200);
        Assert.NotNull(askedAt);
        var waited = askedAt!.Value - wonAt;
        Assert.InRange(waited, expectedMs, expectedMs + 17); // whole frames of 16.7 ms
    }

    [Theory]
    [InlineData(0, true, false)]  // first stage of a level: no interstitial
    [InlineData(2, false, false)] // last stage: none either
    [InlineData(2, true, true)]
    public void Interstitials_come_only_between_middle_stages(int stage, bool hasNext, bool expectAd)
    {
        var ads = new SpyAds();
        using var b = Board.Load(new[] { new Bind(x => x.BindInstance<AdsService>(ads)) }, "#PBG#");
        var state = b.Player.Scene.Resolve<FixedGameState>();
        // Both values are set after loading and before the swipe, so the win finds them in place.
        state.CurrentStage = stage;
        state.HasNextStage = hasNext;
        var next = 0;
        b.Player.Bus.Fired += s => next += s is LoadNextStage ? 1 : 0;
        b.Swipe('R');
        b.Driver.RunFrames(120);
        // LoadNextStage must come once in all rows, with or without an advert; the rows differ
        // only in whether a place was recorded.
        Assert.Equal(1, next);
        Assert.Equal(expectAd ? new[] { "after_stage_end" } : Array.Empty<string>(), ads.Places);
    }

    [Fact]
    public void A_stage_loaded_during_the_won_wait_cancels_the_move_to_the_next_stage()
    {
        using var b = Board.Load("#PBG#");
        var next = 0;
        b.Player.Bus.Fired += s => next += s is LoadNextStage ? 1 : 0;
        b.Swipe('R');
        // Ten frames are about 0.17 s, short enough that the new stage is loaded while the wait
        // after the win is still running.
        b.Driver.RunFrames(10);
        Assert.NotNull(b.Player.Load(Board.Schema(new[] { "#PB.G#" }))); // a restart builds the stage afresh
        // Two seconds of frames give a wait that was not cancelled the time to fire LoadNextStage.
        b.Driver.RunFrames(120);
        Assert.Equal(0, next);
        Assert.False(b.Player.Game.IsPaused);
    }

    [Fact]
    public void A_target_reaching_a_goal_twice_counts_once()
    {
        // One ball: the first arrival wins the stage, so a second one that counted would win it again.
        using var b = Board.Load("#PB.G#");
        var game = b.Player.Game;
        var ball = b.Single<BallController>();
        var completed = 0;
        b.Player.Bus.Fired += s => completed += s is StageCompleted ? 1 : 0;
        b.Player.World.Invoke(() =>
        {
            game.OnGoalReached(ball);
            game.OnGoalReached(ball);
        });
        Assert.Equal(1, completed);
        Assert.False(ball.IsAttached);
    }
}
