using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>The level-complete window's row of stage medals, under the level's number, and its "New best!" line.</summary>
internal static class MedalRow
{
    /// <summary>As many places as the progress bar has marks: no level has more stages than that.</summary>
    public const int Slots = 8;

    public static void Build(UiBuilder ui, SceneObject panel, VictoryWindow victory)
    {
        var row = ui.Node(panel, "Medals", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(430, 86), new Vec2(0, 362), new Vec2(0.5f, 0)));
        row.AddComponent<HorizontalLayout>().Spacing = 10;
        for (var i = 0; i < Slots; i++)
        {
            var slot = ui.Node(row, $"StageMedal{i + 1}", rt => rt.Place(new Vec2(0.5f, 0.5f), new Vec2(62, 86)));
            var group = slot.AddComponent<CanvasGroup>();
            var (disc, letter) = MedalBadges.Disc(ui, slot, "Disc", rt => rt.Place(new Vec2(0.5f, 0), new Vec2(58, 58), new Vec2(0, 0), new Vec2(0.5f, 0)), 30);
            var swipes = ui.Label(slot, "Swipes", "", 22, UiTheme.InkSoft,
                rt => rt.Place(new Vec2(0.5f, 1), new Vec2(62, 26), new Vec2(0, 0), new Vec2(0.5f, 1)));
            victory._medalSlots.Add(new VictoryWindow.MedalSlot(slot, disc, letter, swipes, group));
        }
        var best = ui.Label(panel, "NewBest", VictoryWindow.NewBestText, 30, UiTheme.OrangeDark,
            rt => rt.Place(new Vec2(0.5f, 0), new Vec2(300, 40), new Vec2(0, 450), new Vec2(0.5f, 0)));
        victory._newBest = best;
        best.GameObject.SetActive(false);
    }
}
