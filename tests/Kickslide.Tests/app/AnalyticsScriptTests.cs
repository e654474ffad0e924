/*
 * Runs scripted play from start to finish and checks the event files it leaves. A test sets the
 * delay of the advertising id if it needs one, runs a script of waits, swipes, pauses and focus
 * changes, and then reads the files. Two tests cover the buffer: what is held, when it is released
 * and what is lost if the run ends first. The third covers a session ended by a long loss of
 * focus. Settings have to be given before Run.
 */
using System.Text.Json;
using Kickslide.Tests.Analytics;
using Platform.Analytics;

namespace Kickslide.Tests.App;

/// <summary>The event files of played runs, read line by line, with the advertising-id answer delayed so events wait for it.</summary>
public sealed class AnalyticsScriptTests : IDisposable
{
    /// <summary>
    /// The parameters that follow an event's own, in written order; its length is also used to
    /// split a line into the two groups.
    /// </summary>
    private static readonly string[] Common =
    {
        "app_version", "device_model", "device_os", "device_IDFA", "country", "open_day", "open_timestamp",
        "event_timestamp", "level_number", "session_id", "secs_in_game",
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no run sees another's files, and
    /// Dispose cleans up after each one.
    /// </summary>
    private readonly ScriptScenario _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// For lookups by name only; checks of order use the list itself. ToDictionary throws on a
    /// repeated key, so a parameter written twice fails the test.
    /// </summary>
    private static Dictionary<string, JsonElement> Map(List<KeyValuePair<string, JsonElement>> ps) => ps.ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// The waits put the first pause and resume at about 6 s, before the answer at 10 s, and the
    /// loss at about 11 s, after it. The loss is therefore written directly, ahead of older events
    /// that still wait for the next resume.
    /// </summary>
    [Fact]
    public void Events_wait_for_the_advertising_id_and_the_resume_after_it_then_go_out_grouped_by_name_with_the_common_parameters()
    {
        _run.Settings("""{ "Analytics": { "AdIdDelaySeconds": 10 }, "Privacy": { "AllowTracking": true } }""");

        _run.Run("""
            wait 3
            swipe U      # the first stage won
            wait 3       # the second one loaded
            pause
            resume       # before the answer: everything stays buffered
            wait 5       # the answer came at about 10 s
            swipe R      # the second stage lost: reported at once
            wait 1
            pause
            resume       # the buffer goes out
            wait 1
            """).Ok();

        // A stage number of 0 stands for an event without one. In play the first stage was
        // completed before the second started; grouping by name puts both stage_start lines ahead
        // of stage_completed.
        var expected = new[] { ("stage_failed", 2), ("session_start", 0), ("level_start", 0), ("stage_start", 1), ("stage_start", 2), ("stage_completed", 1) };
        var id = _run.Preferences().GetString(DesktopAdvertisingId.PreferencesKey);
        Assert.False(string.IsNullOrEmpty(id));
        foreach (var file in new[] { _run.AppMetricaFile, _run.FacebookFile })
        {
            var lines = AnalyticsRig.Lines(file);
            // With no stage_number, FirstOrDefault gives a default pair whose value has the kind
            // Undefined. The pattern then fails and 0 is used, without reading a number that is
            // not there.
            Assert.Equal(expected, lines.Select(l => (l.Event, l.Params.FirstOrDefault(p => p.Key == "stage_number").Value is { ValueKind: JsonValueKind.Number } n ? n.GetInt32() : 0)));
            foreach (var (_, ps) in lines)
            {
                // The event's own parameters first, then the common ones in their order.
                Assert.Equal(Common, ps.Select(p => p.Key).TakeLast(Common.Length));
                var m = Map(ps);
                Assert.Equal((id, "n/a", "2026-01-01"), (m["device_IDFA"].GetString(), m["country"].GetString(), m["open_day"].GetString()));
                Assert.Equal((1, 1), (m["level_number"].GetInt32(), m["session_id"].GetInt32()));
            }
            Assert.Equal(new[] { "stage_number", "undo_clicks" }, lines[0].Params.Select(p => p.Key).SkipLast(Common.Length));
            Assert.Equal(new[] { "stage_number", "revives_count", "undo_clicks" }, lines[5].Params.Select(p => p.Key).SkipLast(Common.Length));
            // The common parameters of a buffered event are those of the moment it went out.
            var lost = Map(lines[0].Params)["event_timestamp"].GetInt64();
            // The loss happened after the buffered events but was written first. Their later
            // timestamps show that the value is taken on release and not when the event was
            // raised.
            Assert.All(lines.Skip(1), l => Assert.True(Map(l.Params)["event_timestamp"].GetInt64() > lost, l.Event));
        }
        Assert.Equal(new[] { "start" }, AnalyticsRig.EventNames(_run.AppsFlyerFile));
    }

    /// <summary>
    /// The script pauses and quits with no resume in between, so the events raised before the
    /// answer at 2 s are never written. Only the loss, which came after it, reaches the files.
    /// </summary>
    [Fact]
    public void A_run_that_ends_before_the_resume_after_the_answer_writes_only_what_came_after_the_answer()
    {
        _run.Settings("""{ "Analytics": { "AdIdDelaySeconds": 2 } }""");

        _run.Run(ScriptScenario.LoseFirstStage + "pause\nquit\n").Ok();

        Assert.Equal(new[] { "stage_failed" }, AnalyticsRig.EventNames(_run.AppMetricaFile));
        // Tracking is not allowed in these settings, so even an answered id is replaced by this
        // text.
        Assert.Equal("user_forbid", Map(AnalyticsRig.Lines(_run.FacebookFile).Single().Params)["device_IDFA"].GetString());
    }

    /// <summary>
    /// No delay is set here, so events are written as they happen and the file order is the order
    /// of play. The gap of 301 s is just over the limit of 300 s.
    /// </summary>
    [Fact]
    public void Focus_lost_for_more_than_five_minutes_ends_the_session_and_regaining_it_starts_the_next()
    {
        _run.Run(ScriptScenario.Start + "focus lost\nwait 301\nfocus gained\nwait 1\n").Ok();

        var lines = AnalyticsRig.Lines(_run.AppMetricaFile);
        Assert.Equal(new[] { "session_start", "level_start", "stage_start", "session_end", "session_start" }, lines.Select(l => l.Event));
        var end = Map(lines[3].Params);
        Assert.Equal((1, 0), (end["stage_number"].GetInt32(), end["session_revives_count"].GetInt32()));
        Assert.Equal(1, end["session_id"].GetInt32());
        // Counted to the end of the session (about 3 s in), not to the moment it was reported.
        Assert.InRange(end["secs_in_game"].GetInt32(), 2, 3);
        // The end is stamped with the moment the focus went, not the moment it was reported.
        var next = Map(lines[4].Params);
        // The two stamps should lie 301 s apart, the scripted wait. The 100 ms either way allows
        // for time moving in whole frames.
        Assert.InRange(next["event_timestamp"].GetInt64() - end["event_timestamp"].GetInt64(), 300_900, 301_100);
        Assert.Equal(2, next["session_id"].GetInt32());
    }
}
