using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// The immediate-mode pass of one frame: clients registered with a world add labels, the platform
/// renderer draws them on top of everything.
/// </summary>
public sealed class GuiPass
{
    private static readonly ConditionalWeakTable<World, List<IGuiClient>> Clients = new();
    private readonly List<GuiLabel> _labels = new();

    public GuiPass(Vec2i screenSize) => ScreenSize = screenSize;

    public Vec2i ScreenSize { get; }
    public IReadOnlyList<GuiLabel> Labels => _labels;

    public void Label(UiRect rect, string text, GuiStyle style) => _labels.Add(new GuiLabel(rect, text, style));

    public static void Register(World world, IGuiClient client)
    {
        var list = Clients.GetOrCreateValue(world);
        if (!list.Contains(client)) list.Add(client);
    }

    public static void Unregister(World world, IGuiClient client)
    {
        if (Clients.TryGetValue(world, out var list)) list.Remove(client);
    }

    /// <summary>Runs every client of the world once and returns what they drew.</summary>
    public static GuiPass Run(World world)
    {
        var pass = new GuiPass(world.ScreenSize);
        if (!Clients.TryGetValue(world, out var list)) return pass;
        foreach (var c in list.ToList())
        {
            try { c.OnGui(pass); }
            catch (Exception e) { Log.Error($"A GUI pass failed: {e}"); }
        }
        return pass;
    }
}
