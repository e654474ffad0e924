/*
 * Times three steps apart from one another: a Track call through a service holding two in-memory
 * sinks, the formatting of one line, and the append of that line to a file. Setup builds the
 * service and one sample map, which both line benchmarks reuse so that building it stays out of
 * their figures. Cleanup deletes the temporary folder the file was given.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Progress;
using Integration.Analytics;
using Platform.Analytics;

namespace Kickslide.Bench.Analytics;

/// <summary>
/// Cost of reporting one event: the common parameters, the fan-out, and the desktop stand-in's
/// JSON line (formatting alone, and appended to its file).
/// </summary>
[MemoryDiagnoser]
public class AnalyticsTrackBench
{
    private AnalyticsService _service = null!;
    private AnalyticsEventFile _file = null!;
    private string _dir = null!;
    private ParameterMap _sample = null!;

    [GlobalSetup]
    public void Setup()
    {
        var driver = new HeadlessDriver();
        var session = driver.World.CreateObject("session").AddComponent<SessionInfo>();
        _service = new AnalyticsService(new IAnalytics[] { new Sink(), new Sink() }, new GeolocationManager(AnalyticsSettings.Default),
            session, new FixedGameState(), new Immediate(), new DesktopAppInfo(), driver.World);
        driver.RunFrame();
        _dir = Path.Combine(Path.GetTempPath(), "kickslide-bench-" + Guid.NewGuid().ToString("N"));
        _file = new AnalyticsFolder(_dir).File("bench.jsonl");
        _sample = new ParameterMap { { Param.StageNumber, 3 } };
        // Merges the common parameters into the stage number, so the line benchmarks handle more
        // than the single value set above.
        _sample.SetAll(_service.CommonParams(Event.StageStart));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The map is created inside the call, so its allocation counts towards this result.
    /// </summary>
    [Benchmark]
    public void TrackToTwoBackEnds() => _service.Track(Event.StageStart, new ParameterMap { { Param.StageNumber, 3 } });

    [Benchmark]
    public string FormatLine() => AnalyticsEventFile.FormatLine(Event.StageStart, _sample);

    [Benchmark]
    public void AppendLine() => _file.Append(Event.StageStart, _sample);

    private sealed class Sink : IAnalytics
    {
        /// <summary>
        /// Adds up parameter counts across calls; a null map adds nothing.
        /// </summary>
        public int Count;
        public void Init() { }
        public void Track(string eventName, ParameterMap? parameters = null) => Count += parameters?.Count ?? 0;
        public void OnApplicationPause(bool pauseStatus) { }
    }

    private sealed class Immediate : IAdvertisingIdSource
    {
        /// <summary>
        /// Calls back before returning, so no waiting for an identifier enters the setup.
        /// </summary>
        public void RequestAdvertisingIdentifier(AdvertisingIdCallback callback) => callback("id", true, null);
    }
}
