namespace Engine.Input;

/// <summary>The platform's touch screen, polled once per frame.</summary>
public interface ITouchSource
{
    int TouchCount { get; }
    Touch GetTouch(int index);
}
