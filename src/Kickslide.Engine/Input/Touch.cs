namespace Engine.Input;

/// <summary>One finger on the screen: position in pixels (x right, y up) and phase.</summary>
public readonly record struct Touch(int FingerId, Vec2 Position, TouchPhase Phase);
