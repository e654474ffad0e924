using Ads;
using Engine;

namespace Kickslide.Tests.Ads;

/// <summary>The adapter on a fake network, a dispatcher and a headless frame loop at 60 frames a second.</summary>
internal sealed class AdRig : IDisposable
{
    public const string AppKey = "0a1b2c3d";

    public AdRig()
    {
        Dispatcher = World.CreateObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        Adapter = new IronSourceService(Dispatcher, Sdk, new AdsSettings { AppKey = AppKey });
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public HeadlessDriver Driver { get; } = new();
    public World World => Driver.World;
    public MainThreadDispatcher Dispatcher { get; }
    public FakeMediationSdk Sdk { get; } = new();
    public IronSourceService Adapter { get; }
    public int MainThreadId { get; }

    /// <summary>Runs <paramref name="action"/> as main-thread game code (its awaits resume on the frame loop).</summary>
    public void Do(Action action) => World.Invoke(action);

    public void Frames(int n = 1) => Driver.RunFrames(n);

    public void Seconds(double seconds) => Driver.RunFrames((int)Math.Round(seconds * 60));

    public void Dispose() => Adapter.Dispose();
}
