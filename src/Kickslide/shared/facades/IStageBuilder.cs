using Engine;

namespace Game.Level;

/// <summary>Turns a stage of the current level into a scene object.</summary>
public interface IStageBuilder
{
    /// <summary>The new stage object (at the world origin) for <paramref name="stageIdx"/> of the current level, or null.</summary>
    SceneObject? BuildStage(int stageIdx, SceneObject level);
}
