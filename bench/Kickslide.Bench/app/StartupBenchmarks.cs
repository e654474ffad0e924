using BenchmarkDotNet.Attributes;
using Engine;
using Kickslide.App;

namespace Kickslide.Bench.App;

/// <summary>
/// From nothing to the first frame at which the game scene takes a swipe: the app-wide context (with
/// analytics writing its event files and the ad stand-ins), the game scene and its first stage, with
/// and without the splash, beneath which the game scene loads after 0.5 s of virtual time.
/// </summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    private readonly string _content = ContentStore.Locate();
    private readonly string _state = Path.Combine(Path.GetTempPath(), "kickslide-bench-state-" + Environment.ProcessId);

    [Params(false, true)]
    public bool Splash { get; set; }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_state)) Directory.Delete(_state, recursive: true);
    }

    [Benchmark]
    public long FirstInteractiveFrame()
    {
        var driver = new HeadlessDriver();
        var options = new GameAppOptions { ContentDir = _content, SkipSplash = !Splash, Seed = 1 };
        using var app = GameBuilder.Shipped(new PlatformServices
        {
            Content = new ContentStore(_content),
            Preferences = new MemoryPreferences(),
            Random = new SeededRandom(1),
            StateFolder = _state,
        }).StartGame(driver.World, options.SkipSplash);
        while (!app.IsInteractive && driver.Frames < 600) driver.RunFrame();
        return driver.Frames;
    }
}
