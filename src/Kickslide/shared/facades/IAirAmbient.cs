using Engine;

namespace Game.Ambient;

/// <summary>
/// The birds over the pitch, which follow the stage as it slides in. The level lifecycle moves them
/// through this: the ambience belongs to the application layer above it.
/// </summary>
public interface IAirAmbient
{
    void SetAirAmbient(SceneObject parentStage);
    void RevertAirAmbient();
}
