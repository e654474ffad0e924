using Engine;
using Game.Signals;
using Kickslide.App;

namespace Kickslide.Bench;

/// <summary>
/// Managed bytes the game library allocates per frame on the 10×12 fixture, split into quiet
/// frames, the frame a swipe is accepted in (the swipe taken as the player's: a stroke through the
/// touch source, the swipe reader and the direction controller), the frames of the slide, and an
/// undo. The undo signal is made once and fired straight on the bus, so nothing of the harness is counted.
/// Run: dotnet run -c Release --project bench/Kickslide.Bench -- alloc-profile
/// </summary>
public static class AllocationProfile
{
    public static void Run(TextWriter output)
    {
        using var player = StagePlayer.Create(new ContentStore(ContentStore.Locate()));
        player.Load(File.ReadAllText(Fixtures.Path("stage_10x12.json")));
        player.Driver.RunFrames(300); // warm every path once
        var game = player.Game; // resolving through the container allocates; do it once
        var bus = player.Bus;
        var touch = player.Touch;
        var revert = new RevertTurn();

        long quiet = Measure(() => player.Driver.RunFrames(600)) / 600;

        long swipeFrame = 0, slide = 0, slideFrames = 0, undo = 0;
        for (var turn = 0; turn < 20; turn++)
        {
            swipeFrame += Measure(() =>
            {
                touch.Stroke(new Vec2(turn % 2 == 0 ? 1000 : -1000, 0));
                player.Driver.RunFrame();
            });
            var start = player.Driver.Frames;
            slide += Measure(() =>
            {
                while (game.IsInTurn) player.Driver.RunFrame();
            });
            slideFrames += player.Driver.Frames - start;
            undo += Measure(() =>
            {
                bus.Fire(revert);
                player.Driver.RunFrame();
            });
        }
        output.WriteLine($"quiet frame: {quiet} B/frame");
        output.WriteLine($"frame with an accepted swipe: {swipeFrame / 20} B");
        output.WriteLine($"sliding: {slide / Math.Max(1, slideFrames)} B/frame over {slideFrames / 20} frames a turn");
        output.WriteLine($"undo: {undo / 20} B");
    }

    private static long Measure(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
