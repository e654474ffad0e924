using Engine;

namespace Game.Debug;

/// <summary>The birds over the pitch: carried by the current stage, parked under this object between stages.</summary>
public sealed class AirAmbientController : Component
{
    public SceneObject? airAmbient;

    protected internal override bool WantsUpdate => false;

    protected internal override void Awake() => airAmbient?.SetActive(false);

    public void SetAirAmbient(SceneObject parentStage)
    {
        if (airAmbient is null) return;
        if (airAmbient.ActiveInHierarchy)
        {
            Log.Info("No more birds, bro(");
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

    /// <summary>
    /// The ambience as a game scene carries it: a controller object with a small flock of birds
    /// circling high over the board (looks "bird", drawn by the platform renderer).
    /// </summary>
    public static AirAmbientController Create(World world, Scene scene, int birds = 5)
    {
        var owner = new SceneObject(world, "AirAmbient", scene);
        var flock = new SceneObject(world, "Birds", scene);
        flock.SetParent(owner, worldPositionStays: false);
        for (var i = 0; i < birds; i++)
        {
            var bird = new SceneObject(world, $"Bird{i + 1}", scene);
            bird.SetParent(flock, worldPositionStays: false);
            bird.AddComponent<ModelRenderer>().Look = "bird";
        }
        flock.AddComponent<BirdFlock>();
        var controller = new AirAmbientController { airAmbient = flock };
        owner.AddComponent(controller);
        return controller;
    }
}
