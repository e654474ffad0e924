using Engine;
using Engine.Container;
using Game.Settings;
using MeshHelpers.Perimeter;

namespace Installers;

/// <summary>
/// Binds the authored settings assets as single instances, in the order the settings asset lists
/// them. The assets live app-wide because the eager progress state needs the level catalogue.
/// </summary>
public sealed class SettingsInstaller : IInstaller
{
    private readonly ContentStore _content;

    public SettingsInstaller(ContentStore content) => _content = content;

    public void InstallBindings(ContextBuilder b)
    {
        var asset = SettingsAsset.Read(_content);
        b.BindInstance(GameEntities.Load(_content, asset.GameEntities));
        b.BindInstance(GameLevels.Load(_content, asset.GameLevels));
        b.BindInstance(Clamped(Read<VisualSettings>(asset.VisualSettings)));
        b.BindInstance(Read<InputSettings>(asset.InputSettings));
        b.BindInstance(Read<GameplaySettings>(asset.GameplaySettings));
        b.BindInstance(Read<SfxSettings>(asset.SfxSettings));
        b.BindInstance(PerimeterMeshSettings.Load(_content));
        b.BindInstance(Game.UI.TutorialHints.Load(_content, asset.TutorialHints));
    }

    private T Read<T>(string name) where T : class, new()
    {
        var value = _content.Read<T>("settings", name);
        if (value is null) Log.Warning($"Settings \"{name}\" could not be read: using the built-in values of {typeof(T).Name}.");
        return value ?? new T();
    }

    /// <summary>The three durations are bounded by their authoring ranges; a value outside is pulled in with a log line.</summary>
    private static VisualSettings Clamped(VisualSettings v)
    {
        v.CameraVelocity = Clamp(nameof(v.CameraVelocity), v.CameraVelocity, 10f);
        v.LevelScrollingSpeed = Clamp(nameof(v.LevelScrollingSpeed), v.LevelScrollingSpeed, 10f);
        v.StageTransitionDelay = Clamp(nameof(v.StageTransitionDelay), v.StageTransitionDelay, 30f);
        return v;
    }

    private static float Clamp(string name, float value, float max)
    {
        var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, max);
        if (clamped != value) Log.Warning($"VisualSettings.{name} = {value} is outside 0–{max}: using {clamped}.");
        return clamped;
    }
}
