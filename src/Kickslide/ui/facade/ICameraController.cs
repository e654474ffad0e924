namespace Game.UI;

/// <summary>Frames the stage: places the camera at a stage's authored position, at once or by a smooth move.</summary>
public interface ICameraController
{
    void SetCamera(Vec3 position);
    void AdjustCamera(Vec3 position);
}
