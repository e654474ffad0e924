/*
 * Checks that Slider.Nudge moves the value along a grid of tenths, takes the handle with it, and
 * does nothing on a slider that is not interactable.
 */
using Engine;
using Engine.UI;

namespace Kickslide.Tests.EngineUI;

public sealed class SliderTests
{
    /// <summary>
    /// Gives the slider a handle of its own, so that a test can also see where the value is drawn.
    /// </summary>
    private static Slider Make(float value)
    {
        var world = new World();
        var o = world.CreateObject("Slider");
        o.AddComponent<RectTransform>();
        var handle = world.CreateObject("Handle").AddComponent<RectTransform>();
        var slider = o.AddComponent<Slider>();
        slider.Interactable = true;
        slider.HandleRect = handle;
        slider.Value = value;
        return slider;
    }

    [Theory]
    [InlineData(0.5f, 1, 0.6f)]
    [InlineData(0.55f, 1, 0.6f)] // a dragged value lands on the step grid
    [InlineData(0.55f, -1, 0.5f)]
    [InlineData(0.33f, 1, 0.4f)] // a stored percent a hair off the grid
    [InlineData(0.95f, 3, 1f)]
    [InlineData(0.1f, -2, 0f)]
    public void A_nudge_moves_by_whole_steps_and_stops_at_the_ends(float from, int steps, float expected)
    {
        var slider = Make(from);
        // From 0.55 a step goes to the neighbouring grid line, 0.6 or 0.5, not to 0.65 or 0.45.
        // Three steps from 0.95 stop at 1.
        slider.Nudge(steps);
        Assert.Equal(expected, slider.Value, 4);
        // Both anchors sit at the value, so the handle's place follows it.
        Assert.Equal(expected, slider.HandleRect!.AnchorMin.X, 4);
        Assert.Equal(expected, slider.HandleRect.AnchorMax.X, 4);
    }

    [Fact]
    public void A_slider_that_takes_no_input_is_not_nudged()
    {
        var slider = Make(0.5f);
        // Counts change events, because a refused nudge must not notify listeners either.
        var changes = 0;
        slider.ValueChanged.AddListener(() => changes++);
        slider.Interactable = false;
        slider.Nudge(1);
        Assert.Equal((0.5f, 0), (slider.Value, changes));
    }
}
