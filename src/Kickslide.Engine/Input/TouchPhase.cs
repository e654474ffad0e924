namespace Engine.Input;

/// <summary>Phase of a touch as the platform reports it; the numbers are the platform's.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
