using BenchmarkDotNet.Attributes;
using Engine;
using Game.Signals;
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
    private Game.GameController _game = null!;
    private Engine.Signals.SignalBus _bus = null!;
    private readonly InputMove _right = new() { Direction = new Vec3(1, 0, 0) };
    private readonly RevertTurn _undo = new();

    [GlobalSetup]
    public void Setup()
    {
        var content = new ContentStore(ContentStore.Locate());
        _player = StagePlayer.Create(content);
        var json = File.ReadAllText(Fixtures.Path("stage_10x12.json"));
        if (_player.Load(json) is null) throw new InvalidOperationException("the fixture stage does not load");
        _player.Driver.RunFrames(120);
        // Resolved once: resolving through the container every frame would be measured too.
        _game = _player.Game;
        _bus = _player.Bus;
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark(Description = "quiet frame (keeper patrolling)")]
    public void QuietFrame() => _player.Driver.RunFrame();

    [Benchmark(Description = "one turn: swipe right, settle, undo", OperationsPerInvoke = 1)]
    public long Turn()
    {
        var start = _player.Driver.Frames;
        _bus.Fire(_right);
        do _player.Driver.RunFrame();
        while (_game.IsInTurn);
        _bus.Fire(_undo);
        _player.Driver.RunFrame();
        return _player.Driver.Frames - start;
    }
}
