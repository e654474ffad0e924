using Engine;

namespace Game.Ambient;

/// <summary>
/// The ambience over the pitch (birds): it follows the current stage, so the level service moves it
/// onto each stage that becomes current and takes it back before a stage is replaced.
/// </summary>
public sealed class AirAmbientController : Component, IAirAmbient
{
    public const string NO_MORE_BIRDS = "No more birds, bro(";

    /// <summary>The ambience object, authored with the scene.</summary>
    public SceneObject? airAmbient { get; set; }

    protected internal override bool WantsUpdate => false;

    protected internal override void Awake() => airAmbient?.SetActive(false);

    public void SetAirAmbient(SceneObject parentStage)
    {
        if (airAmbient is null) return;
        if (airAmbient.ActiveInHierarchy)
        {
            Log.Info(NO_MORE_BIRDS);
            return;
        }
        airAmbient.SetActive(true);
        airAmbient.SetParent(parentStage, worldPositionStays: true);
    }

    public void RevertAirAmbient()
    {
        if (airAmbient is null) return;
        airAmbient.SetActive(false);
        airAmbient.Position = Vec3.Zero;
        airAmbient.SetParent(GameObject, worldPositionStays: true);
    }
}
