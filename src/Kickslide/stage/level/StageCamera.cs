using Engine;
using Game.Grid;

namespace Game.Level;

/// <summary>
/// Where the camera stands for a board that brings no camera of its own (a stage from outside the
/// campaign). The campaign's authored cameras all lie on one line in the board's size — over the
/// middle column, higher by 1.343 per column, and nearer by 0.77 per column and back by 0.5 per row —
/// so such a board is framed as a campaign stage of its size would be.
/// </summary>
public static class StageCamera
{
    public static Vec3 For(GridSize size) => new(
        size.Width * 0.5f,
        9.93f + (size.Width - 5) * 1.343f,
        -1.89f - 0.77f * size.Width + 0.5f * size.Height);
}
