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

    protected internal override bool WantsUpdate => false;
}
