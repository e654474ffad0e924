using BenchmarkDotNet.Attributes;
using Engine;
using Kickslide.App;

namespace Kickslide.Bench;

/// <summary>
/// The game library's per-frame cost on the 10×12 fixture stage, headless: a quiet frame (only
/// the goalkeeper patrols) and a whole turn (swipe, slide, kick, settle, undo).
/// </summary>
[MemoryDiagnoser]
public class StageFrameBench
{
    private StagePlayer _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = new ContentStore(ContentStore.Locate());
        _player = StagePlayer.Create(content);
        var json = File.ReadAllText(Fixtures.Path("stage_10x12.json"));
        if (_player.Load(json) is null) throw new InvalidOperationException("the fixture stage does not load");
        _player.Driver.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark(Description = "quiet frame (keeper patrolling)")]
    public void QuietFrame() => _player.Driver.RunFrame();

    [Benchmark(Description = "one turn: swipe right, settle, undo", OperationsPerInvoke = 1)]
    public long Turn()
    {
        var start = _player.Driver.Frames;
        _player.Swipe(new Vec3(1, 0, 0));
        _player.Settle(10);
        _player.Undo();
        _player.Driver.RunFrame();
        return _player.Driver.Frames - start;
    }
}
