using Engine;
using Game.Settings;
using Game.CameraControl;

namespace Installers;

/// <summary>
/// Places the game camera at a stage's authored position, at once or over the camera duration of the
/// visual settings. Stands in until the desktop runtime's camera controller (with its field-of-view fit) lands.
/// </summary>
public sealed class InterimCameraController : ICameraController
{
    private readonly Camera _camera;
    private readonly VisualSettings _visualSettings;

    public InterimCameraController(Camera camera, VisualSettings visualSettings)
    {
        _camera = camera;
        _visualSettings = visualSettings;
    }

    public void SetCamera(Vec3 position) => _camera.GameObject.Position = position;

    public void AdjustCamera(Vec3 position) =>
        _camera.World.Tweens.Move(_camera.GameObject, position, _visualSettings.CameraVelocity);
}
