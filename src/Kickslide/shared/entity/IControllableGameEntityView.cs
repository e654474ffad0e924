using Game.Enity;

namespace Game.View;

/// <summary>What an entity controller asks of its view.</summary>
public interface IControllableGameEntityView : IGameEntityView
{
    bool IsMoving { get; set; }
    IGameEntityController? Controller { get; }
    void Move(Vec3 position);
    void Rotate(Vec3 direction);
    void OnAttached();
    void OnDetached();
    void OnDisabled();
}
