/*
 * Checks the league map window: what it shows for a campaign position and a few medals, which
 * cards can be pressed, and where closing it leads. Clicks and direct calls drive the window
 * through the harness's Ui, and the pause flag and window states show whether play was held and
 * given back. Levels and leagues count from 0 in the code and from 1 in object names and titles.
 */
using Engine.UI;
using Game.Progress;
using Game.UI;

namespace Kickslide.Tests.UI;

public class LeagueMapTests
{
    private static Text Label(UiHarness h, string name) => h.Find(name).GetComponent<Text>()!;

    [Fact]
    public void Opened_from_the_start_window_it_pauses_play_pages_through_the_leagues_and_closes_back_to_the_start_window()
    {
        // The campaign at the second league's third level: every Grass level is reached.
        using var h = UiHarness.Create(stagesCount: 5, stage: 0, level: 2, league: 1);
        // One medal in each league, so that the totals of the two pages differ. The key names
        // league, level and stage counted from 0: "be0s0" is the first stage of Beach's first
        // level.
        h.Medals.Record("be0s0", Medal.Silver, 6);
        h.Medals.Record("gr14s4", Medal.Gold, 10);
        h.GameController.IsPaused = false; // in play, as a launched stage is
        h.Ui.Open<StartWindow>();

        h.Click("LeagueMapButton");
        var map = h.Ui.GetWindow<LeagueMapWindow>()!;
        Assert.True(map.IsActive);
        Assert.False(h.Start.IsActive);
        Assert.True(h.GameController.IsPaused);
        // It opens on the campaign's page with its level chosen.
        Assert.Equal("BEACH LEAGUE", Label(h, "LeagueName").Value);
        // Index 2 is the third level, the campaign's own. Cards up to it can be pressed, and the
        // fourth is locked.
        Assert.Equal(2, map.SelectedLevel);
        Assert.Equal("0 gold, 1 silver, 0 bronze, 1 / 74 won", map.TotalsText);
        Assert.Equal(new[] { true, true, true, false }, new[] { "MapLevel1", "MapLevel2", "MapLevel3", "MapLevel4" }
            .Select(n => UiButtons.FindActive(h.World, n)!.IsInteractable));
        Assert.Equal("18", h.Find("MapLevel3").FindChild("Number")!.GetComponent<Text>()!.Value); // numbered over all leagues
        Assert.False(UiButtons.FindActive(h.World, "LeagueNext")!.IsInteractable, "the last page");

        h.Click("MapLevel1");
        Assert.Equal("LEVEL 16", Label(h, "LevelTitle").Value);
        Assert.True(UiButtons.FindActive(h.World, "MapStage1")!.IsInteractable, "a won stage can be played again");
        Assert.False(UiButtons.FindActive(h.World, "MapStage2")!.IsInteractable, "a stage never won cannot");
        // Index 3 is the card MapLevel4. The handler is called directly because it must refuse a
        // locked level itself, leaving the choice at 0.
        map.OnLevelClicked(3); // a locked card, however it is reached: the choice stays
        Assert.Equal(0, map.SelectedLevel);

        h.Click("LeaguePrevious");
        Assert.Equal("GRASS LEAGUE", Label(h, "LeagueName").Value);
        Assert.Equal(0, map.League);
        Assert.All(Enumerable.Range(1, 15), i => Assert.True(UiButtons.FindActive(h.World, $"MapLevel{i}")!.IsInteractable));
        Assert.Equal("1 gold, 0 silver, 0 bronze, 1 / 73 won", map.TotalsText);

        h.Click("LeagueMapClose");
        Assert.False(map.IsActive);
        Assert.True(h.Start.IsActive, "closing goes back to what the map was opened over");
        Assert.False(h.GameController.IsPaused);
    }

    [Fact]
    public void Opened_over_play_it_closes_back_to_play_with_the_hud()
    {
        using var h = UiHarness.Create(stagesCount: 5, stage: 1, level: 0, league: 0);
        h.GameController.IsPaused = false;
        // No window lies beneath the map this time, so closing it must leave every window inactive
        // and bring the HUD back.
        h.Ui.OpenLeagueMap();
        Assert.True(h.GameController.IsPaused);
        // Looks at the whole chain of parents, so a HUD hidden through a parent counts as hidden
        // too.
        Assert.False(h.Find("MainHud").ActiveInHierarchy);
        h.Ui.CloseLeagueMap();
        Assert.All(h.Ui.Windows, w => Assert.False(w.IsActive));
        Assert.True(h.Find("MainHud").ActiveInHierarchy);
        Assert.True(h.Find("SkipStageBar").ActiveInHierarchy);
        Assert.False(h.GameController.IsPaused);
    }
}
