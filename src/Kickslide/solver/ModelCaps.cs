namespace Kickslide.Solver;

/// <summary>The capabilities of an entity as the model's rules test them, one bit each.</summary>
[Flags]
internal enum ModelCaps
{
    None = 0,
    Controllable = 1 << 0,
    Dynamic = 1 << 1,
    Movable = 1 << 2,
    Pusher = 1 << 3,
    Bouncer = 1 << 4,
    Target = 1 << 5,
    Catcher = 1 << 6,
    Victim = 1 << 7,
    Killer = 1 << 8,
    Collectable = 1 << 9,
    Collector = 1 << 10,
    Goal = 1 << 11,
    Solid = 1 << 12,
}
