namespace Engine;

/// <summary>Called every frame before component updates.</summary>
public interface ITickable
{
    void Tick();
}
