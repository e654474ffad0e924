/*
 * Builds a panel by reflecting over the members of DebugOptions that carry a category, so a new
 * int property or parameterless method with that attribute gets a control without changes here.
 * Build lays out the rows and remembers each number field's label, while the injected Constructor
 * hands the running game's services to the shared DebugOptions.Current. Buttons only change or
 * invoke that shared object; Update then copies its values and message back into the labels while
 * the panel is open.
 */
using CategoryAttribute = System.ComponentModel.CategoryAttribute;
using System.ComponentModel.DataAnnotations;
using System.Reflection;
using Engine;
using Engine.UI;
using Game.Settings;
using Game.UI;

namespace Game.Debug;

/// <summary>
/// The in-game debug console of development builds: a panel that lists the debug options by
/// category — number fields with steppers and action buttons — opened and closed by a small button
/// in the corner (F1 on the desktop clicks it).
/// </summary>
public sealed class DebugConsole : Component
{
    public const string TOGGLE_BUTTON = "DebugButton";

    public const string MESSAGE_LABEL = "DebugMessage";

    private readonly List<(PropertyInfo Property, Text Value)> _fields = new();
    /// <summary>
    /// Null until Build has made the panel, which happens after the component is added; until then
    /// IsOpen is false and Toggle does nothing.
    /// </summary>
    internal SceneObject? _panel;
    private Text? _message;

    [Inject]
    public void Constructor(IPreferences preferences, GameLevels? gameLevels = null)
    {
        // Current is static, so the console injected last decides which world, preferences and
        // catalogue the actions use. Without a catalogue, Go skips its check that the stage
        // exists.
        DebugOptions.Current.World = World;
        DebugOptions.Current.Preferences = preferences;
        DebugOptions.Current.Levels = gameLevels;
    }

    public bool IsOpen => _panel?.ActiveSelf ?? false;

    public void Toggle() => _panel?.SetActive(!IsOpen);

    protected internal override void Update()
    {
        // A closed panel skips the reflection reads; its labels catch up at the first update after
        // opening.
        if (!IsOpen) return;
        foreach (var (p, text) in _fields) text.Value = Convert.ToString(p.GetValue(DebugOptions.Current), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        if (_message is not null) _message.Value = DebugOptions.Current.Message;
    }

    /// <summary>Builds the console's canvas, drawn above the game's interface.</summary>
    public static DebugConsole Build(UiBuilder ui)
    {
        var root = ui.Node(null, "DebugCanvas");
        root.SetActive(false);
        root.Tag = UiSceneBuilder.ActivateOnLoadTag;
        root.AddComponent<Canvas>().SortOrder = 100;
        root.AddComponent<DebugGui>();
        var console = root.AddComponent<DebugConsole>();

        var toggle = ui.Button(root, TOGGLE_BUTTON, rt => rt.Place(new Vec2(0, 1), new Vec2(48, 48), new Vec2(10, -10)),
            UiTheme.Ink.WithAlpha(0.7f), UiColor.Black.WithAlpha(0.3f), icon: IconKind.Bug, round: true);
        toggle.OnClick.AddListener(console.Toggle);

        // False sorts before true, so properties precede methods, and each category shows its
        // fields before its buttons. Property accessors and OnPropertyChanged carry no category
        // and drop out.
        var members = typeof(DebugOptions).GetMembers(BindingFlags.Public | BindingFlags.Instance)
            .Select(m => (Member: m, Category: m.GetCustomAttribute<CategoryAttribute>()?.Category))
            .Where(m => m.Category is not null && m.Member is PropertyInfo or MethodInfo)
            .OrderBy(m => m.Member is MethodInfo)
            // Declaration order; a natively compiled build has no metadata tokens, and lists the
            // members in declaration order already (the sort is stable).
            .ThenBy(m => m.Member.HasMetadataToken() ? m.Member.MetadataToken : 0)
            .ToList();
        var categories = members.Select(m => m.Category!).Distinct().ToList();
        // One row more for the message of a refused action.
        var rows = members.Count + categories.Count + 1;

        // With four members in two categories there are 7 rows, giving a height of 40 + 7 * 66 =
        // 502.
        var panel = ui.Panel(root, "DebugConsolePanel", rt => rt.Place(new Vec2(0.5f, 0.5f), new Vec2(480, 40 + rows * 66)),
            UiTheme.Ink.WithAlpha(0.92f), 24, 0).GameObject;
        console._panel = panel;
        // The layout lambdas below capture this one variable, so each must run before y is
        // advanced for the next row.
        var y = 20f;
        foreach (var category in categories)
        {
            ui.Label(panel, category, category, 26, UiTheme.Yellow, rt => Row(rt, y), align: TextAlign.Left);
            y += 66;
            foreach (var (member, _) in members.Where(m => m.Category == category))
            {
                // A member of another shape gets no control but still takes up its row, which
                // keeps y in step with the row count.
                if (member is PropertyInfo p && p.PropertyType == typeof(int)) console.AddNumberField(ui, panel, p, y);
                else if (member is MethodInfo method && method.GetParameters().Length == 0) AddAction(ui, panel, method, y);
                y += 66;
            }
        }
        console._message = ui.Label(panel, MESSAGE_LABEL, "", 20, UiTheme.Yellow, rt => Row(rt, y));
        panel.SetActive(false);
        return console;
    }

    private static void Row(RectTransform rt, float y) =>
        rt.Place(new Vec2(0.5f, 0), new Vec2(440, 56), new Vec2(0, y), new Vec2(0.5f, 0));

    private void AddNumberField(UiBuilder ui, SceneObject panel, PropertyInfo property, float y)
    {
        // Without a RangeAttribute the field may take any int.
        var range = property.GetCustomAttribute<RangeAttribute>();
        var min = range is null ? int.MinValue : Convert.ToInt32(range.Minimum, System.Globalization.CultureInfo.InvariantCulture);
        var max = range is null ? int.MaxValue : Convert.ToInt32(range.Maximum, System.Globalization.CultureInfo.InvariantCulture);
        var row = ui.Node(panel, property.Name + "Field", rt => Row(rt, y));
        ui.Label(row, "Name", property.Name, 26, UiColor.White, rt => rt.Place(new Vec2(0, 0.5f), new Vec2(110, 50)), align: TextAlign.Left);
        var value = ui.Label(row, "Value", "0", 28, UiColor.White, rt => rt.Place(new Vec2(0.5f, 0.5f), new Vec2(84, 50), new Vec2(54, 0)));
        _fields.Add((property, value));
        foreach (var (step, x) in new[] { (-10, 110f), (-1, 172f), (1, 320f), (10, 382f) })
        {
            // A negative step brings its own sign; for Level, -10 is labelled "-10" and its button
            // is named "LevelMinus10Button".
            var label = step > 0 ? $"+{step}" : step.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var name = $"{property.Name}{(step > 0 ? "Plus" : "Minus")}{Math.Abs(step)}Button";
            var button = ui.Button(row, name, rt => rt.Place(new Vec2(0, 0.5f), new Vec2(58, 48), new Vec2(x, 0)),
                UiTheme.Blue, UiTheme.BlueDark, label, fontSize: 22);
            button.OnClick.AddListener(() =>
            {
                var current = (int)property.GetValue(DebugOptions.Current)!;
                // The sum is made in long so a step near int.MaxValue cannot wrap before the
                // clamp. With a range from 1, Level at 0 goes to 1 on -1 and to 10 on +10.
                property.SetValue(DebugOptions.Current, (int)Math.Clamp((long)current + step, min, max));
            });
        }
    }

    private static void AddAction(UiBuilder ui, SceneObject panel, MethodInfo method, float y)
    {
        var name = method.GetCustomAttribute<ConsoleButtonAttribute>()?.ObjectName ?? method.Name + "Button";
        var button = ui.Button(panel, name, rt => Row(rt, y), UiTheme.Green, UiTheme.GreenDark, method.Name, fontSize: 26);
        // The result is discarded, so an action reports back only through DebugOptions.Message.
        button.OnClick.AddListener(() => method.Invoke(DebugOptions.Current, null));
    }
}
