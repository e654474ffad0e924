/*
 * Covers the debug console, its options object, the frame rate readout and a set of small engine
 * helpers, each on a world built for the test. Time moves only when a test runs frames, so those
 * about clips, tweens and frame rates count frames instead of waiting. DebugOptions.Current
 * outlives a test, so tests set the values they rely on first, and the one that attaches a handler
 * removes it again.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Debug;
using Game.Signals;
using Game.Util;
using Kickslide.Tests.UI;

namespace Kickslide.Tests.AppDebug;

[Collection("DebugOptions")]
public class DebugToolsTests
{
    // DebugOptions.Current is one shared object: the tests that use it share a collection, so they run one by one.

    [Fact]
    public void The_console_sets_a_level_and_stage_and_goes_there_and_the_current_one_restarts_instead()
    {
        // The harness counts level and stage from 0 and the console from 1, so this start is level
        // 3, stage 2 in the console's fields.
        using var h = UiHarness.Create(stage: 1, level: 2, league: 0, development: true);
        Assert.False(h.IsVisible("LevelStageGoButton"));
        h.Click(DebugConsole.TOGGLE_BUTTON);
        Assert.True(h.IsVisible("LevelStageGoButton"));

        // Fields start at 0 and are held to 1–10000.
        DebugOptions.Current.Level = 0;
        DebugOptions.Current.Stage = 0;
        h.Click("LevelMinus10Button");
        // 0 - 10 would be -10 and is held at 1. Two steps up then give level 3, and the stage goes
        // from 0 to 2, which is exactly the stage being played.
        Assert.Equal(1, DebugOptions.Current.Level);
        h.Click("LevelPlus1Button");
        h.Click("LevelPlus1Button");
        h.Click("StagePlus1Button");
        h.Click("StagePlus1Button");
        // The shown text is read only after a frame has run, which gives the field the chance to
        // take over the new value.
        h.Frames(1);
        Assert.Equal("3", h.Find("LevelField").FindChild("Value")!.GetComponent<Text>()!.Value);

        // The fields name the current stage, so this press must restart it. One more step makes
        // stage 3, index 2, and the next press must set a new stage instead.
        h.Click("LevelStageGoButton");
        Assert.Single(h.Record.Fired<RestartStage>());
        Assert.Empty(h.Record.Fired<SetNewStage>());

        h.Click("StagePlus1Button");
        h.Click("LevelStageGoButton");
        Assert.Single(h.Record.Fired<SetNewStage>());
        Assert.Equal((2, 2), (h.State.CurrentLevel, h.State.CurrentStage));
    }

    [Fact]
    public void Clearing_the_preferences_deletes_every_key_and_says_so()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("current_level", 4);
        prefs.SetString("install_time", "123");
        // ClearPreferences works on the store set here, so the test's own one is put in before the
        // call.
        DebugOptions.Current.Preferences = prefs;
        using var log = Log.Capture();

        DebugOptions.Current.ClearPreferences();

        Assert.False(prefs.HasKey("current_level"));
        Assert.False(prefs.HasKey("install_time"));
        Assert.True(log.Contains("clearing the preferences"));
    }

    [Fact]
    public void Writing_an_option_raises_no_change_event_but_announcing_one_does()
    {
        var seen = new List<(object?, string?)>();
        void Handler(object? s, System.ComponentModel.PropertyChangedEventArgs e) => seen.Add((s, e.PropertyName));
        // The handler sits on the shared object, so the finally block takes it off even when an
        // assertion fails; otherwise later tests would go on calling it.
        DebugOptions.Current.PropertyChanged += Handler;
        try
        {
            DebugOptions.Current.Level = 7;
            Assert.Empty(seen);
            // Setting a property stays silent, so code that wants listeners to notice must call
            // this itself, with the property's name.
            DebugOptions.Current.OnPropertyChanged("Level");
            Assert.Equal(new[] { ((object?)DebugOptions.Current, (string?)"Level") }, seen);
        }
        finally
        {
            DebugOptions.Current.PropertyChanged -= Handler;
        }
    }

    [Theory]
    [InlineData(1 / 60f, 60)]
    [InlineData(1 / 30f, 30)]
    public void The_frame_rate_readout_closes_its_window_past_one_second(float step, int expected)
    {
        var driver = new HeadlessDriver(step);
        driver.World.IsDevelopmentBuild = true;
        // The label's place depends on the screen size, so the size is fixed before anything is
        // drawn.
        driver.World.ScreenSize = new Vec2i(540, 960);
        var gui = driver.World.CreateObject("Debug").AddComponent<DebugGui>();

        // At 60 frames a second this is 59 frames, just under one second; the two that follow make
        // 61 and carry the window past its end.
        driver.RunFrames(expected - 1);
        Assert.Equal(0f, gui.Fps); // the window is still open under one second
        driver.RunFrames(2);
        // The tolerance grows with the rate: 0.6 + 0.5 = 1.1 at 60 frames a second and 0.3 + 0.5 =
        // 0.8 at 30.
        Assert.Equal(expected, gui.Fps, 0.6f * expected / 60f + 0.5f);

        var label = Assert.Single(GuiPass.Run(driver.World).Labels);
        Assert.Equal($"FPS: {expected}", label.Text);
        // The box ends at the screen's far corner (540, 960) and begins 200 short of it on both
        // axes.
        Assert.Equal(new UiRect(340, 760, 540, 960), label.Rect);
        Assert.Equal(new GuiStyle(UiColor.Hex(0x0000FF), 36, true), label.Style);
    }

    [Fact]
    public void The_frame_rate_readout_does_nothing_outside_development_builds()
    {
        var driver = new HeadlessDriver();
        var gui = driver.World.CreateObject("Debug").AddComponent<DebugGui>();
        driver.RunFrames(120);
        Assert.Equal(0f, gui.Fps);
        Assert.Empty(GuiPass.Run(driver.World).Labels);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("grade_warm", 1)]
    public void Light_settings_publish_the_shadow_colour_and_whether_a_lookup_is_set(string? lut, int customLut)
    {
        var world = new World();
        var o = world.CreateObject("Light");
        // The object stays inactive while the fields are filled, so that activating it publishes
        // these values and not the defaults.
        o.SetActive(false);
        var light = o.AddComponent<LightSettings>();
        light.shadowColor = new Vector4(0.1f, 0.2f, 0.3f, 1f);
        light.lut = lut;
        o.SetActive(true);

        var globals = ShaderGlobals.Of(world);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 1f), globals.GetColor("_ShadowColor"));
        Assert.Equal(customLut, globals.GetInt("_CustomLut"));
        // The texture name is published even when no lookup is set, with null as its value;
        // _CustomLut is what tells the two cases apart.
        Assert.True(globals.HasTexture("_ColorGrade_LUT"));
        Assert.Equal(lut, globals.GetTexture("_ColorGrade_LUT"));
    }

    [Fact]
    public void Safe_invoke_calls_only_callbacks_that_are_set()
    {
        var got = new List<string>();
        Action? none = null;
        Action<int, string, bool>? three = (a, b, c) => got.Add($"{a}{b}{c}");
        // SafeInvoke is an extension method, so calling it on a null delegate is legal and the
        // null check happens inside.
        none.SafeInvoke();
        ((Action<bool>?)null).SafeInvoke(true);
        three.SafeInvoke(1, "x", true);
        Assert.Equal(new[] { "1xTrue" }, got);
    }

    /// <summary>
    /// A type of the test's own: the singleton lives as long as the process, and a count of exactly
    /// 1 holds only if nothing else touches it.
    /// </summary>
    private sealed class Counter
    {
        public int N;
    }

    [Fact]
    public void A_singleton_is_made_once()
    {
        var a = NSSingleton<Counter>.I;
        a.N++;
        Assert.Same(a, NSSingleton<Counter>.I);
        Assert.Equal(1, NSSingleton<Counter>.I.N);
    }

    [Fact]
    public async Task Play_awaitable_waits_for_the_clip_and_fails_for_an_unknown_one()
    {
        var driver = new HeadlessDriver();
        var animator = driver.World.CreateObject("Figure").AddComponent<Animator>();
        animator.SetClipLength("victory", 0.5f);

        var task = default(Task);
        // The task is kept and not awaited, because the clip advances only with the frames run
        // below; awaiting it here would never end.
        driver.World.Invoke(() => task = animator.PlayAwaitable("victory"));
        Assert.Equal("victory", animator.State);
        // 25 frames stop short of the half-second clip, and the 10 after them go past its end.
        driver.RunFrames(25);
        Assert.False(task!.IsCompleted);
        driver.RunFrames(10);
        Assert.True(task.IsCompletedSuccessfully);

        await Assert.ThrowsAsync<InvalidOperationException>(() => animator.PlayAwaitable("moonwalk"));
    }

    [Fact]
    public void Engine_extensions_measure_tween_copy_and_scroll()
    {
        var driver = new HeadlessDriver();
        var world = driver.World;
        var box = world.CreateObject("Box");
        box.LocalScale = new Vec3(2, 1, 1);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh { Vertices = new[] { Vec3.Zero, new Vec3(1, 2, 3), new Vec3(0.5f, 1, 0) } };
        // The volume is that of the box around the vertices, scaled: extents 1, 2 and 3 with the x
        // scale of 2 give 2 * 2 * 3 = 12. The third vertex lies inside and changes nothing.
        Assert.Equal(2f * 2f * 3f, renderer.MeshVolume(), 4);

        var slider = world.CreateObject("Slider").AddComponent<Slider>();
        slider.MaxValue = 4;
        slider.DONormalizedValue(1f, 0.5f, snapping: true);
        driver.RunFrames(8);
        // Part of the way through, a snapping tween may show only whole normalized values, so 0 or
        // 1 and nothing between.
        Assert.Contains(slider.NormalizedValue, new[] { 0f, 1f });
        driver.RunFrames(30);
        // The tween aims at the normalized value 1, which is 4 on a slider that goes up to 4.
        Assert.Equal(4f, slider.Value);

        var source = new List<int> { 3, 1, 2 };
        var copy = source.Clone();
        source.Add(9);
        Assert.Equal(new[] { 3, 1, 2 }, copy);

        var scroll = world.CreateObject("Scroll").AddComponent<ScrollRect>();
        scroll.Viewport = world.CreateObject("Viewport").AddComponent<RectTransform>();
        scroll.Viewport.AnchoredPosition = new Vec2(10, -5);
        var child = world.CreateObject("Item").AddComponent<RectTransform>();
        child.AnchoredPosition = new Vec2(100, -300);
        // The result is the negated sum of viewport and child positions: -(10 + 100) = -110 and
        // -(-5 - 300) = 305.
        Assert.Equal(new Vec2(-110, 305), scroll.GetSnapToPositionToBringChildIntoView(child));
    }
}
