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

    [Fact]
    public void The_app_stays_paused_while_any_holder_holds_it()
    {
        var source = new AppLifecycleSource();
        var got = new List<bool>();
        source.PauseChanged += got.Add;
        object window = new(), card = new();

        source.SetPaused(card, true);
        source.SetPaused(window, false); // the window, not minimised, says nothing of the card's pause
        Assert.True(source.IsPaused);
        source.SetPaused(window, true);
        source.SetPaused(card, false);
        Assert.True(source.IsPaused);
        source.SetPaused(window, false);

        Assert.Equal(new[] { true, false }, got);
        Assert.False(source.IsPaused);
    }

    // Frames as focus/minimise letters: F focused, f not, M minimised, m not.
    [Theory]
    [InlineData("fm fm Fm Fm fm fm Fm", "P R")]     // losing focus after having it pauses; before, it does not
    [InlineData("Fm FM FM Fm", "P R")]              // minimised: one pause, one resume
    [InlineData("Fm fm fM fm Fm", "P R")]           // unfocused then minimised is one pause
    public void The_window_pauses_while_minimised_or_unfocused_and_reports_only_the_edges(string frames, string reported)
    {
        var source = new AppLifecycleSource();
        var got = new List<string>();
        source.PauseChanged += p => got.Add(p ? "P" : "R");
        var window = new Kickslide.Desktop.Hosting.WindowLifecycle(source);
        foreach (var f in frames.Split(' ')) window.Update(f[0] == 'F', f[1] == 'M');
        Assert.Equal(reported, string.Join(' ', got));
    }
}
