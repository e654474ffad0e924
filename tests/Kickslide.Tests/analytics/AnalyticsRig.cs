using System.Text.Json;
using Engine;
using Engine.AppLifecycle;
using Engine.Container;
using Installers;
using Kickslide.Tests.Fixtures;
using Integration.Analytics;
using Kickslide.App;
using Platform.Analytics;

namespace Kickslide.Tests.Analytics;

/// <summary>
/// The app-wide context as the game builder composes it with analytics on: the desktop stand-ins
/// writing into a temporary state folder, the three back ends, quiet ads, no stored progress, and
/// a lifecycle source the test drives. Virtual time starts at 2026-01-01 00:00 UTC.
/// </summary>
internal sealed class AnalyticsRig : IDisposable
{
    /// <summary>
    /// A value for tests to compare with; the rig does not set the clock from it, so changing it
    /// does not move the start.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private AnalyticsRig(string stateFolder, MemoryPreferences preferences, AnalyticsSettings settings, HeadlessDriver driver,
        Action<ContextBuilder>? extra)
    {
        StateFolder = stateFolder;
        Preferences = preferences;
        Driver = driver;
        Lifecycle = new AppLifecycleSource(startsFocused: true);
        var builder = new GameBuilder(new PlatformServices
        {
            Content = ContentStore,
            Preferences = preferences,
            Random = new SeededRandom(1),
            Lifecycle = Lifecycle,
            Analytics = settings,
            StateFolder = stateFolder,
        }).WithAnalytics();
        if (extra is not null) builder.Override(new Lambda(extra));
        App = builder.BuildApp(driver.World);
    }

    public static ContentStore ContentStore => new(TestContent.Dir);

    public string StateFolder { get; }
    public MemoryPreferences Preferences { get; }
    public HeadlessDriver Driver { get; }
    public AppLifecycleSource Lifecycle { get; }
    public GameContext App { get; }
    public AnalyticsService Service => App.Resolve<AnalyticsService>();
    public GameAnalytics Game => App.Resolve<GameAnalytics>();
    public SessionInfo Session => App.Resolve<SessionInfo>();
    public string AppMetricaFile => Path.Combine(StateFolder, "analytics", "appmetrica.jsonl");
    public string FacebookFile => Path.Combine(StateFolder, "analytics", "facebook.jsonl");
    public string AppsFlyerFile => Path.Combine(StateFolder, "analytics", "appsflyer.jsonl");

    /// <summary>A new install (or, with <paramref name="preferences"/> of an earlier run, a restart).</summary>
    public static AnalyticsRig Create(AnalyticsSettings? settings = null, MemoryPreferences? preferences = null, DateTimeOffset? now = null,
        string? stateFolder = null, Action<ContextBuilder>? extra = null)
    {
        var driver = new HeadlessDriver();
        // Has to happen before the context is built, because the constructor starts it and
        // start-up should already see this time.
        if (now is { } t) driver.Clock.SetUtcNow(t);
        // A new folder name for each rig keeps tests apart unless the caller passes one on
        // purpose.
        var folder = stateFolder ?? Path.Combine(Path.GetTempPath(), "kickslide-analytics-" + Guid.NewGuid().ToString("N"));
        return new AnalyticsRig(folder, preferences ?? new MemoryPreferences(), settings ?? AnalyticsSettings.Default, driver, extra);
    }

    /// <summary>
    /// Moves the clock without running any frames.
    /// </summary>
    public void Advance(TimeSpan t) => Driver.Clock.Advance(t);

    /// <summary>Each line of an event file as (event, parameters in file order).</summary>
    public static List<(string Event, List<KeyValuePair<string, JsonElement>> Params)> Lines(string path)
    {
        // A back end that wrote nothing may have no file; the empty list lets a test assert
        // exactly that.
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // The document is disposed when this lambda returns, so the values are cloned and the
            // list is built here and not lazily later. Pairs in a list keep the order of the file,
            // which a dictionary would not promise.
            var ps = root.GetProperty("params").EnumerateObject().Select(p => new KeyValuePair<string, JsonElement>(p.Name, p.Value.Clone())).ToList();
            return (root.GetProperty("event").GetString()!, ps);
        }).ToList();
    }

    public static List<string> EventNames(string path) => Lines(path).Select(l => l.Event).ToList();

    /// <summary>Quitting: the app context is torn down.</summary>
    public void Quit() => App.Dispose();

    public void Dispose()
    {
        // The context goes before the folder, since its back ends write there. After Quit this
        // disposes it a second time.
        App.Dispose();
        try { Directory.Delete(StateFolder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Lets the rig give its extra bindings inline instead of in an installer class of their own.
    /// </summary>
    private sealed class Lambda(Action<ContextBuilder> install) : IInstaller
    {
        public void InstallBindings(ContextBuilder builder) => install(builder);
    }
}
