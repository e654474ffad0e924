/*
 * Plays a small stage through the real installers and reads back the event files written for the
 * two analytics back ends and for attribution. StartScene builds the game scene under the rig's
 * app and loads the stage, and WinStage swipes and runs frames until the win is signalled. One
 * test has the advertising id answered early, so events are written as they happen. The other
 * delays the answer and shows that events reach the files only at the first resume after it.
 */
using System.Text.Json;
using Engine.Container;
using Game;
using Game.Signals;
using Installers;
using Platform.Analytics;
using Serialization;

namespace Kickslide.Tests.Analytics;

/// <summary>
/// A stage played headless on the real wiring, with the desktop stand-ins writing their event files:
/// the files are checked line by line.
/// </summary>
public sealed class PlayedStageEventFilesTests
{
    // One row: wall, player, gap, ball, gap, gap, goal, wall. A swipe right wins it.
    private const string Stage = """
        {"GridDimensions":{"Width":8,"Height":1},"Entities":[
          {"Type":"Wall","Position":{"X":0,"Y":0,"Elevation":0},"Direction":{"X":0,"Y":1,"Elevation":0}},
          {"Type":"Player","Position":{"X":1,"Y":0,"Elevation":0},"Direction":{"X":0,"Y":1,"Elevation":0}},
          {"Type":"Target","Position":{"X":3,"Y":0,"Elevation":0},"Direction":{"X":0,"Y":1,"Elevation":0}},
          {"Type":"Goal","Position":{"X":6,"Y":0,"Elevation":0},"Direction":{"X":0,"Y":1,"Elevation":0}},
          {"Type":"Wall","Position":{"X":7,"Y":0,"Elevation":0},"Direction":{"X":0,"Y":1,"Elevation":0}}]}
        """;

    /// <summary>
    /// Listed in the order they are written, since the tests compare the sequence of keys and not
    /// just the set. An event's own parameters come before these.
    /// </summary>
    private static readonly string[] Common =
    {
        "app_version", "device_model", "device_os", "device_IDFA", "country", "open_day", "open_timestamp",
        "event_timestamp", "level_number", "session_id", "secs_in_game",
    };

    [Fact]
    public void Session_and_stage_events_reach_both_files_with_their_parameters_and_attribution_only_starts()
    {
        using var rig = AnalyticsRig.Create();
        rig.Driver.RunFrame();
        using var scene = StartScene(rig);
        WinStage(rig, scene);

        foreach (var file in new[] { rig.AppMetricaFile, rig.FacebookFile })
        {
            var lines = AnalyticsRig.Lines(file);
            Assert.Equal(new[] { "session_start", "stage_start", "stage_completed" }, lines.Select(l => l.Event));
            Assert.Equal(Common, lines[0].Params.Select(p => p.Key));
            Assert.Equal(new[] { "stage_number" }.Concat(Common), lines[1].Params.Select(p => p.Key));
            Assert.Equal(new[] { "stage_number", "revives_count", "undo_clicks" }.Concat(Common), lines[2].Params.Select(p => p.Key));

            var won = lines[2].Params.ToDictionary(p => p.Key, p => p.Value);
            // The stage was loaded with StageNumber 0 and is reported as 1, so the events count
            // stages from one.
            Assert.Equal((1, 0, 0), (won["stage_number"].GetInt32(), won["revives_count"].GetInt32(), won["undo_clicks"].GetInt32()));
            // The rig's default settings do not allow tracking, hence user_forbid; the other test
            // switches AllowTracking on to get a real id.
            Assert.Equal(("user_forbid", "n/a", "2026-01-01"), (won["device_IDFA"].GetString(), won["country"].GetString(), won["open_day"].GetString()));
            Assert.Equal((1, 1), (won["level_number"].GetInt32(), won["session_id"].GetInt32()));
            // Compared with what the desktop class itself reports, so the test does not depend on
            // the system it runs on.
            Assert.Equal(new DesktopAppInfo().DeviceOs, won["device_os"].GetString());
            // Only the kind is checked, as the exact time depends on how many frames were played
            // before the win.
            Assert.Equal(JsonValueKind.Number, won["event_timestamp"].ValueKind);
        }
        Assert.Equal(new[] { "start" }, AnalyticsRig.EventNames(rig.AppsFlyerFile));
    }

    [Fact]
    public void With_a_late_advertising_id_events_wait_for_the_resume_after_it_and_go_out_grouped_by_name()
    {
        using var rig = AnalyticsRig.Create(new AnalyticsSettings { AdIdDelaySeconds = 5, AllowTracking = true });
        rig.Driver.RunFrame();
        using var scene = StartScene(rig);
        WinStage(rig, scene);
        LoadStage(rig, scene); // played again: a second stage_start

        rig.Lifecycle.SetPaused(true);
        // A resume is reported only after a pause, so each resume here needs SetPaused(true)
        // first.
        rig.Lifecycle.SetPaused(false); // before the answer: nothing goes out
        Assert.False(File.Exists(rig.AppMetricaFile));

        rig.Driver.RunUntil(() => rig.Service.IsAnalyticsEnabled, 60 * 10);
        // A few more frames give a flush set off by the answer time to appear, so that the missing
        // file means something.
        rig.Driver.RunFrames(3);
        Assert.False(File.Exists(rig.AppMetricaFile)); // the answer alone sends nothing

        rig.Lifecycle.SetPaused(true);
        rig.Lifecycle.SetPaused(false);
        // Played as start, completed, start. Grouping by name brings the second stage_start
        // forward, ahead of stage_completed.
        var expected = new[] { "session_start", "stage_start", "stage_start", "stage_completed" };
        Assert.Equal(expected, AnalyticsRig.EventNames(rig.AppMetricaFile));
        Assert.Equal(expected, AnalyticsRig.EventNames(rig.FacebookFile));
        // Distinct followed by Assert.Single shows that all the events carry one id, the same one
        // that is kept in the preferences. Events tracked before the answer have it too, as their
        // parameters are filled at the flush.
        var idfa = AnalyticsRig.Lines(rig.AppMetricaFile).Select(l => l.Params.Single(p => p.Key == "device_IDFA").Value.GetString()).Distinct();
        Assert.Equal(rig.Preferences.GetString(DesktopAdvertisingId.PreferencesKey), Assert.Single(idfa));
    }

    /// <summary>
    /// The caller owns the returned context and disposes it. The scene becomes the active one
    /// before its context is created, and the context is started before the stage is loaded.
    /// </summary>
    private static GameContext StartScene(AnalyticsRig rig)
    {
        var world = rig.Driver.World;
        var gameScene = world.AddScene("GameScene", 1);
        world.ActiveScene = gameScene;
        var scene = rig.App.CreateChild("GameScene", gameScene, new BaseSceneInstaller(), new StandaloneStageInstaller());
        scene.Start();
        LoadStage(rig, scene);
        return scene;
    }

    private static void LoadStage(AnalyticsRig rig, GameContext scene)
    {
        // A stage text that yields no grid stops the test here rather than later as a stage that
        // cannot be won.
        var grid = scene.Resolve<GridDeserializer>().Deserialize(Stage) ?? throw new InvalidOperationException("stage did not load");
        // Fired through the world's Invoke rather than directly. Firing it again for the same
        // scene plays the stage anew, which is how a test gets a second stage_start.
        rig.Driver.World.Invoke(() => scene.Resolve<Engine.Signals.SignalBus>().Fire(new StageLoaded { Grid = grid, StageNumber = 0 }));
    }

    private static void WinStage(AnalyticsRig rig, GameContext scene)
    {
        var bus = scene.Resolve<Engine.Signals.SignalBus>();
        var won = false;
        // Subscribed before the swipe, so the win cannot be signalled unnoticed.
        using var sub = bus.Subscribe<StageCompleted>(_ => won = true);
        // Toward positive X: from cell 1 the player meets the ball in cell 3, with the goal in
        // cell 6 of the same row.
        rig.App.Resolve<Engine.Input.GameTouchSource>().StrokeToward(Vec2.UnitX);
        Assert.True(rig.Driver.RunUntil(() => won, 60 * 10), "the stage was not won");
        // A won stage leaves the game controller paused, so the game is at rest when the files are
        // read.
        Assert.True(scene.Resolve<GameController>().IsPaused);
    }
}
