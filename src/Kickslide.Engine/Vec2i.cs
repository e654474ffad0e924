namespace Engine;

/// <summary>Integer screen vector.</summary>
public readonly record struct Vec2i(int X, int Y);
