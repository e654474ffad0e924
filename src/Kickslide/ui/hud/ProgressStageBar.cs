using Engine;
using Engine.UI;

namespace Game.UI;

/// <summary>The level's progress at the top of the HUD: this level's number, one mark per stage, the next level's number.</summary>
public sealed class ProgressStageBar : Component
{
    internal Text? _currentLevel;
    internal Text? _nextLevel;
    internal SceneObject? _nextLevelContainer;
    internal SceneObject? _stagesContainer;

    private List<ProgressStage>? _stages;
    private int _currentStage;
    private int _stageCount;

    protected internal override bool WantsUpdate => false;

    /// <summary>The marks under the stages container that were active when first asked for, in hierarchy order.</summary>
    public IReadOnlyList<ProgressStage> Stages => _stages ??= CollectActiveMarks();

    // "Active" is judged below the container: the first read can come from the HUD's enable hook,
    // while the engine is still switching the children on.
    private List<ProgressStage> CollectActiveMarks()
    {
        var marks = new List<ProgressStage>();
        if (_stagesContainer is null) return marks;
        void Walk(SceneObject o)
        {
            if (!o.ActiveSelf) return;
            if (o.GetComponent<ProgressStage>() is { } mark) marks.Add(mark);
            foreach (var child in o.Children) Walk(child);
        }
        foreach (var child in _stagesContainer.Children) Walk(child);
        return marks;
    }

    public int CurrentStage
    {
        get => _currentStage;
        set
        {
            _currentStage = value;
            var stages = Stages;
            for (var i = 0; i < stages.Count && i < _stageCount; i++) stages[i].isCompleted = i < _currentStage;
            if (_currentStage >= 0 && _currentStage < stages.Count) stages[_currentStage].isCurrent = true;
        }
    }

    public void Setup(int currentLevel, int stagesCount = 1, bool hasNextLevel = false)
    {
        _currentStage = 0;
        _stageCount = stagesCount;
        if (_currentLevel is not null) _currentLevel.Value = currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (hasNextLevel)
        {
            _nextLevelContainer?.SetActive(true);
            if (_nextLevel is not null) _nextLevel.Value = (currentLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            _nextLevelContainer?.SetActive(false);
        }
        var stages = Stages;
        for (var i = 0; i < stages.Count; i++)
        {
            stages[i].GameObject.SetActive(i < stagesCount);
            stages[i].isCompleted = i < _currentStage;
        }
        if (_currentStage < stages.Count) stages[0].isCurrent = true;
    }
}
