using System.Numerics;

namespace Kickslide.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed world (x right, y up, z forward) becomes Raylib's
/// right-handed one (z toward the viewer): z is negated. The same scene seen by the same camera
/// keeps its look on screen, so a triangle the game calls front-facing (clockwise on screen) is
/// still clockwise; Raylib culls clockwise triangles, so uploaded triangles swap two corners.
/// </summary>
public static class RaylibSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vec3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vec3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>A world matrix (System.Numerics row vectors) as the matrix Raylib's draw calls take.</summary>
    public static Matrix4x4 Transform(in Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);

    /// <summary>A world matrix as a row-vector matrix acting on Raylib coordinates (for transforming on the CPU).</summary>
    public static Matrix4x4 Mirrored(in Matrix4x4 world) => Mirror * world * Mirror;

    /// <summary>Writes a triangle list in Raylib's front-face order.</summary>
    public static void Triangles(ReadOnlySpan<int> world, Span<ushort> raylib)
    {
        for (var t = 0; t + 2 < world.Length; t += 3)
        {
            raylib[t] = (ushort)world[t];
            raylib[t + 1] = (ushort)world[t + 2];
            raylib[t + 2] = (ushort)world[t + 1];
        }
    }
}
