using Engine;
using Game.Settings;

namespace Game.CameraControl;

/// <summary>
/// Frames the stage: widens or narrows the field of view once so the pitch keeps its width on any
/// screen shape, and puts the camera at each stage's position, at once or by a tween.
/// </summary>
public sealed class CameraController : ICameraController
{
    /// <summary>Height over width of the screen the authored field of view is meant for (16:9 portrait).</summary>
    public const float AuthoredAspect = 1.7777778f;

    private readonly VisualSettings _visualSettings;
    private readonly Camera _camera;

    public CameraController(VisualSettings visualSettings, Camera camera)
    {
        _visualSettings = visualSettings;
        _camera = camera;
        FixConstantWidth();
    }

    public void SetCamera(Vec3 position)
    {
        // A move still running from an earlier stage would drag the camera away again next frame.
        _camera.World.Tweens.Kill(_camera.GameObject);
        _camera.GameObject.Position = position;
    }

    public void AdjustCamera(Vec3 position) =>
        _camera.World.Tweens.Move(_camera.GameObject, position, _visualSettings.CameraVelocity, snapping: false);

    /// <summary>Applied once; later changes of the screen size are not followed.</summary>
    public void FixConstantWidth()
    {
        var screen = _camera.World.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        _camera.FieldOfView = _camera.FieldOfView / AuthoredAspect * (screen.Y / (float)screen.X);
    }
}
