namespace Engine;

/// <summary>A perspective camera on a scene object; it looks along the object's forward vector.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 300f;

    /// <summary>Background colour, 0xRRGGBB.</summary>
    public uint ClearColor { get; set; } = 0x8FD3FF;

    /// <summary>
    /// Added to where the camera looks from and at when it is drawn, without moving its object:
    /// a shake must not fight the tweens that place the camera.
    /// </summary>
    public Vec3 ShakeOffset { get; set; }

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect => World.ScreenSize.Y == 0 ? 1f : World.ScreenSize.X / (float)World.ScreenSize.Y;

    /// <summary>
    /// Where a world point lands in the window, in pixels (x right, y down), as the renderer draws
    /// it; false for a point behind the camera.
    /// </summary>
    public bool WorldToScreen(Vec3 point, out Vec2 screen)
    {
        screen = default;
        var o = GameObject;
        var f = Vec3.Normalize(o.Forward);
        var up = o.Up;
        var right = Vec3.Normalize(Vec3.Cross(up, f));
        up = Vec3.Cross(f, right);
        var v = point - o.Position;
        var depth = Vec3.Dot(v, f);
        if (depth <= NearClip) return false;
        var tanY = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var tanX = tanY * Aspect;
        var x = Vec3.Dot(v, right) / (depth * tanX);
        var y = Vec3.Dot(v, up) / (depth * tanY);
        var size = World.ScreenSize;
        screen = new Vec2((x + 1f) / 2f * size.X, (1f - y) / 2f * size.Y);
        return true;
    }

    protected internal override bool WantsUpdate => false;
}
