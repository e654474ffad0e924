using Engine;

namespace Kickslide.Desktop;

/// <summary>The overlays the shell draws after the 3D scene, in the order they were added.</summary>
public sealed class OverlayRegistry
{
    private readonly List<IOverlayRenderer> _overlays = new();

    public IReadOnlyList<IOverlayRenderer> Overlays => _overlays;

    public void Add(IOverlayRenderer overlay)
    {
        if (!_overlays.Contains(overlay)) _overlays.Add(overlay);
    }

    public bool Remove(IOverlayRenderer overlay) => _overlays.Remove(overlay);

    public void DrawAll(World world, int width, int height)
    {
        for (var i = 0; i < _overlays.Count; i++)
        {
            try
            {
                _overlays[i].Draw(world, width, height);
            }
            catch (Exception e)
            {
                // A broken overlay must not take the game's window down with it.
                Log.Error($"Overlay {_overlays[i].GetType().Name} failed and is removed: {e}");
                _overlays.RemoveAt(i--);
            }
        }
    }
}
