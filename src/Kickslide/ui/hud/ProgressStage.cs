using Engine;

namespace Game.UI;

/// <summary>One stage mark of the progress bar: a fill once the stage is done, a marker while it is current.</summary>
public sealed class ProgressStage : Component
{
    internal SceneObject? _currentMark;
    internal SceneObject? _fill;

    protected internal override bool WantsUpdate => false;

    protected internal override void Awake()
    {
        _currentMark?.SetActive(false);
        _fill?.SetActive(false);
    }

    public bool isCurrent
    {
        get => _currentMark?.ActiveInHierarchy ?? false;
        set
        {
            _currentMark?.SetActive(value);
            _fill?.SetActive(false);
        }
    }

    public bool isCompleted
    {
        get => _fill?.ActiveInHierarchy ?? false;
        set
        {
            _fill?.SetActive(value);
            _currentMark?.SetActive(false);
        }
    }
}
