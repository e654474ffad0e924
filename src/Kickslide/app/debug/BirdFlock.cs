/*
 * Places every child on its own flattened circle from the clock alone, so nothing accumulates
 * between frames, then turns it along the step just taken.
 */
using Engine;

namespace Game.Debug;

/// <summary>Moves the child birds in slow, uneven circles high over the board, each facing where it flies.</summary>
public sealed class BirdFlock : Component
{
    public float Height { get; set; } = 7f;
    public float Radius { get; set; } = 4.5f;
    public float Speed { get; set; } = 0.35f;
    public Vec3 Centre { get; set; } = new(3f, 0f, 5f);

    protected internal override void Update()
    {
        var t = Time.Time * Speed;
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var phase = t + i * 0.9f;
            // Radii widen with the index: at Radius 4.5, child 0 gets 3.375 and child 4 gets
            // 4.815.
            var r = Radius * (0.75f + 0.08f * i);
            var local = Centre + new Vec3(MathF.Cos(phase) * r, Height + 0.4f * MathF.Sin(phase * 3 + i), MathF.Sin(phase) * r * 0.7f);
            var bird = children[i];
            var previous = bird.LocalPosition;
            bird.LocalPosition = local;
            var heading = local - previous;
            // A bird that barely moved keeps its facing, since a zero step has no direction to
            // normalise.
            if (heading.LengthSquared() > 1e-8f) bird.Forward = Vec3.Normalize(heading);
        }
    }
}
