using Serialization;

namespace Game.Entity;

/// <summary>An obstacle inside the pitch: solid, never written to a schema, left out of the editor's palette.</summary>
[IgnoreInFieldEditor]
public class InfieldObstacleController : ObstacleController
{
}
