using Engine;
using Engine.Haptics;

namespace Platform.Haptics;

/// <summary>
/// The desktop's haptics: a short shake of the game camera per pulse, from a nudge for a light
/// impact to a jolt for a failure. The shake is an offset the renderer adds, so the camera's own
/// placement (and any tween moving it) is left alone. Its size is a share of the picture's height
/// at the board, so a pulse is felt the same in a small window and on a full-HD screen.
/// </summary>
public sealed class CameraShakeHaptics : IHapticFeedback, IFrameHook, IDisposable
{
    /// <summary>Seconds a shake takes to die away.</summary>
    public const float Duration = 0.35f;

    private readonly World _world;
    private Camera? _camera;
    private float _strength;
    private float _left;
    private float _phase;

    public CameraShakeHaptics(World world)
    {
        _world = world;
        world.AddPostHook(this);
    }

    /// <summary>Peak offset of the current shake as a share of the picture's height, 0 when still.</summary>
    public float CurrentStrength => _left <= 0 ? 0 : _strength * (_left / Duration);

    public int PulseCount { get; private set; }

    /// <summary>
    /// Peak offset of each kind as a share of the picture's height at the board: a goal moves a
    /// 1920-pixel-high picture by about 23 pixels, a failure by about 38.
    /// </summary>
    public static float Strength(HapticType type) => type switch
    {
        HapticType.LightImpact => 0.004f,
        HapticType.Selection => 0.005f,
        HapticType.Success => 0.012f,
        HapticType.Warning => 0.016f,
        HapticType.Failure => 0.02f,
        _ => 0f,
    };

    /// <summary>World units that fill the picture's height where the camera's view meets the ground.</summary>
    public static float ViewHeight(Camera camera)
    {
        var o = camera.GameObject;
        var down = -o.Forward.Y;
        // Looking at the ground: the distance to it along the view; looking level: a board's distance.
        var distance = down > 0.1f ? MathF.Max(1f, o.Position.Y / down) : 10f;
        return 2f * MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f) * distance;
    }

    public void Generate(HapticType type, bool allowVibrationFallback)
    {
        PulseCount++;
        // A weaker pulse during a stronger shake does not cut it short.
        var s = Strength(type);
        if (s < CurrentStrength) return;
        _strength = s;
        _left = Duration;
    }

    public void OnFrame(float deltaTime)
    {
        if (_left <= 0 && _camera is null) return;
        _left -= deltaTime;
        _phase += deltaTime;
        var camera = FindCamera();
        if (camera is null) return;
        if (_left <= 0)
        {
            camera.ShakeOffset = Vec3.Zero;
            _camera = null;
            return;
        }
        var a = CurrentStrength * ViewHeight(camera);
        // Two incommensurate frequencies, slow enough for the eye: a rattle, not a regular wobble.
        camera.ShakeOffset = new Vec3(a * MathF.Sin(_phase * 47f), a * MathF.Sin(_phase * 37f + 1.3f), 0f);
    }

    private Camera? FindCamera()
    {
        if (_camera is { IsDestroyed: false }) return _camera;
        _camera = null;
        var scenes = _world.Scenes;
        for (var i = 0; i < scenes.Count && _camera is null; i++)
        {
            var roots = scenes[i].RootObjects;
            for (var r = 0; r < roots.Count && _camera is null; r++)
                _camera = roots[r].GetComponentInChildren<Camera>();
        }
        return _camera;
    }

    public void Dispose() => _world.RemovePostHook(this);
}
