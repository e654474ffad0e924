using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Game.UI;

namespace Kickslide.Bench;

/// <summary>
/// The interface's per-frame work on the full UI scene at 540×960: routing the pointer (layout
/// and hit test of every canvas) and listing what to draw, with the HUD up and with the fail
/// window and its countdown open.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private World _world = null!;
    private UiEventSystem _events = null!;
    private readonly List<UiDrawItem> _items = new(512);

    [Params(false, true)]
    public bool FailWindowOpen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.ScreenSize = new Vec2i(540, 960);
        var scene = _world.AddScene(UiController.UI_SCENE, 2);
        new UiSceneBuilder(ui => global::Game.Debug.DebugConsole.Build(ui)).Build(scene, _world);
        foreach (var root in scene.RootObjects.ToList()) root.SetActive(true);
        _events = UiEventSystem.Of(_world);
        var fail = scene.FindComponent<FailWindow>()!;
        if (FailWindowOpen)
        {
            fail.Show();
            fail.Setup(2, 5);
        }
    }

    [Benchmark]
    public int PointerAndDrawList()
    {
        _events.Process(new Vec2(270, 700), down: false, up: false, held: false);
        _items.Clear();
        _events.CollectAll(_items);
        return _items.Count;
    }
}
