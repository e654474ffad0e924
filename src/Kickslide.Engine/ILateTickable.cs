namespace Engine;

/// <summary>Called every frame after every <see cref="ITickable.Tick"/> and component update.</summary>
public interface ILateTickable
{
    void LateTick();
}
