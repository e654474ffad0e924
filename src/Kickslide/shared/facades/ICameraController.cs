namespace Game.CameraControl;

/// <summary>Places the game camera for a stage.</summary>
public interface ICameraController
{
    void SetCamera(Vec3 position);
    void AdjustCamera(Vec3 position);
}
