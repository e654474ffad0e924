using Engine.AppLifecycle;

namespace Kickslide.Tests.Analytics;

public sealed class AppLifecycleSourceTests
{
    [Theory]
    [InlineData(false, "TFFT", "F T")]   // a window: its first focus is the start, not a change
    [InlineData(false, "FFTT", "")]      // unfocused at first: nothing until it has had focus once
    [InlineData(true, "TFTF", "F T F")]  // a scripted run counts as focused from the start
    public void Only_focus_changes_after_the_first_focus_are_reported(bool startsFocused, string seen, string reported)
    {
        var source = new AppLifecycleSource(startsFocused);
        var got = new List<string>();
        source.FocusChanged += f => got.Add(f ? "T" : "F");
        foreach (var c in seen) source.SetFocus(c == 'T');
        Assert.Equal(reported, string.Join(' ', got));
    }

    [Fact]
    public void Pause_and_resume_are_reported_once_each()
    {
        var source = new AppLifecycleSource();
        var got = new List<bool>();
        source.PauseChanged += got.Add;
        source.SetPaused(false);
        source.SetPaused(true);
        source.SetPaused(true);
        source.SetPaused(false);
        Assert.Equal(new[] { true, false }, got);
    }
}
