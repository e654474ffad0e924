using Engine;

namespace Kickslide.Desktop;

/// <summary>Draws 2D on top of the 3D scene each frame, in window pixels (y down, as Raylib draws).</summary>
public interface IOverlayRenderer
{
    void Draw(World world, int width, int height);
}
