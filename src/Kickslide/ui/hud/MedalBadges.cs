using Engine;
using Engine.UI;
using Game.Progress;

namespace Game.UI;

/// <summary>Builds the medal discs of the HUD and the windows.</summary>
public static class MedalBadges
{
    /// <summary>A medal disc with its initial, empty until painted.</summary>
    public static (Image Disc, Text Letter) Disc(UiBuilder ui, SceneObject parent, string name, Action<RectTransform> place, float letterSize)
    {
        var node = ui.Node(parent, name, place);
        var disc = ui.Shape(node, MedalLook.Empty, ImageShape.Circle);
        disc.OutlineWidth = 3;
        disc.ShadowOffset = 2;
        var letter = ui.Label(node, "Letter", "", letterSize, UiTheme.Ink);
        MedalLook.Paint(disc, letter, Medal.None);
        return (disc, letter);
    }

    /// <summary>The disc left of the swipe counter that says which medal the line is on its way to.</summary>
    public static void BuildCounterMedal(UiBuilder ui, SceneObject counterNode, HudCounterLabel counter)
    {
        var (disc, letter) = Disc(ui, counterNode, "CounterMedal", rt => rt.Place(new Vec2(0, 0.5f), new Vec2(38, 38), new Vec2(30, 0)), 22);
        counter._medal = disc;
        counter._medalLetter = letter;
        disc.GameObject.SetActive(false);
    }
}
