using Engine;
using Engine.Input;
using Kickslide.Desktop.Input;

namespace Kickslide.Tests.Desktop;

/// <summary>
/// The window's polls handed to the world's steps: loop iterations that run no step lose no edge,
/// iterations that run several show each edge to one step only.
/// </summary>
public class SteppedReadingsTests
{
    private readonly SteppedReadings _readings = new();
    private readonly InputReading _poll = new();
    private readonly List<string> _seen = new();

    /// <summary>One loop iteration: a poll of the given state, then <paramref name="steps"/> steps, each noting its edges.</summary>
    private void Iteration(int steps, Vec2 pointer, bool down = false, bool up = false, bool held = false, int key = 0, TouchPhase? finger = null)
    {
        _poll.Poll++;
        _poll.Pointer = pointer;
        (_poll.Down, _poll.Up, _poll.Held) = (down, up, held);
        _poll.KeyCount = 0;
        _poll.AddKey(key);
        _poll.TouchCount = 0;
        if (finger is { } phase) _poll.Touches[_poll.TouchCount++] = new Touch(1, pointer, phase);
        _readings.Keep(_poll);
        for (var i = 0; i < steps; i++)
        {
            _readings.NextStep();
            var v = _readings.Visible;
            var edges = new List<string>();
            if (v.Down) edges.Add($"down@{v.Pointer.X}");
            if (v.Up) edges.Add($"up@{v.Pointer.X}");
            for (var k = 0; k < v.KeyCount; k++) edges.Add($"key{v.Keys[k]}");
            for (var t = 0; t < v.TouchCount; t++)
                if (v.Touches[t].Phase != TouchPhase.Stationary && v.Touches[t].Phase != TouchPhase.Moved) edges.Add($"{v.Touches[t].Phase}@{v.Touches[t].Position.X}");
            _seen.Add(edges.Count == 0 ? "-" : string.Join("+", edges));
        }
    }

    [Fact]
    public void A_click_polled_in_iterations_that_run_no_step_reaches_the_next_steps_in_order_where_it_happened()
    {
        // 144 fps: a press and a release each in an iteration without a step.
        Iteration(0, new Vec2(10, 0), down: true, held: true);
        Iteration(0, new Vec2(30, 0), held: true);
        Iteration(0, new Vec2(50, 0), up: true);
        Iteration(1, new Vec2(60, 0));
        Iteration(1, new Vec2(60, 0));
        Iteration(1, new Vec2(60, 0));
        // The press is seen where it went down, the release where it came up, one step each.
        Assert.Equal(new[] { "down@10", "up@50", "-" }, _seen);
    }

    [Fact]
    public void An_iteration_that_catches_up_several_steps_shows_its_edges_to_the_first_only()
    {
        Iteration(6, new Vec2(5, 0), down: true, held: true, key: 265, finger: TouchPhase.Began);
        Iteration(6, new Vec2(5, 0), up: true, finger: TouchPhase.Ended);
        Assert.Equal(new[] { "down@5+key265+Began@5", "-", "-", "-", "-", "-", "up@5+Ended@5", "-", "-", "-", "-", "-" }, _seen);
        // Once the finger has ended it is gone; a held finger stays, standing still.
        Assert.Equal(0, _readings.Visible.TouchCount);
    }

    [Fact]
    public void Keys_pressed_across_iterations_without_a_step_are_all_delivered_once()
    {
        Iteration(0, Vec2.Zero, key: 262);
        Iteration(0, Vec2.Zero, key: 263);
        Iteration(0, Vec2.Zero);
        Iteration(3, Vec2.Zero, key: 264);
        Iteration(2, Vec2.Zero);
        Assert.Equal(new[] { "key262", "key263", "key264", "-", "-" }, _seen);
    }

    [Fact]
    public void The_editors_edges_right_button_wheel_repeats_and_text_reach_one_step_each_and_keep_their_order_when_merged()
    {
        var visible = new List<string>();
        void Poll(bool right = false, float wheel = 0, string text = "", bool repeat = false)
        {
            _poll.Poll++;
            (_poll.Down, _poll.Up, _poll.KeyCount, _poll.TouchCount) = (false, false, 0, 0);
            (_poll.SecondaryDown, _poll.SecondaryHeld, _poll.Wheel) = (right, right, wheel);
            _poll.RepeatedKeys = repeat ? InputReading.Bit(Key.Backspace) : 0;
            _poll.CharCount = 0;
            foreach (var c in text) _poll.AddChar(c);
            _readings.Keep(_poll);
        }
        void Step()
        {
            _readings.NextStep();
            var v = _readings.Visible;
            var typed = string.Concat(v.Chars.Take(v.CharCount).Select(c => (char)c));
            visible.Add($"{(v.SecondaryDown ? "R" : "")}{(v.Wheel != 0 ? $"w{v.Wheel}" : "")}{(v.RepeatedKeys != 0 ? "rep" : "")}{typed}");
        }

        Poll(right: true);
        Poll(wheel: 1);
        Step();
        Step();
        Step();
        Assert.Equal(new[] { "R", "w1", "" }, visible);

        // More iterations than can wait without a step: the newest one takes the later edges in.
        visible.Clear();
        for (var i = 0; i < SteppedReadings.MaxWaiting - 1; i++) Poll(right: true);
        Poll(text: "ab", wheel: 1);
        Poll(text: "c", wheel: -2, repeat: true);
        for (var i = 0; i < SteppedReadings.MaxWaiting + 1; i++) Step();
        Assert.Equal("w-1repabc", visible[SteppedReadings.MaxWaiting - 1]);
        Assert.All(visible.Skip(SteppedReadings.MaxWaiting), v => Assert.Equal("", v));
    }
}
