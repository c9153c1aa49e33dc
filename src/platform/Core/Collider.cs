namespace SquadTrail.Platform;

/// <summary>Base of the physics shapes; the physics system gives them their volume.</summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;

    [Configured]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            OnEnabledChanged();
        }
    }

    /// <summary>A trigger volume reports enter and leave contacts and never pushes bodies.</summary>
    [Configured]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            OnTriggerChanged();
        }
    }

    protected virtual void OnEnabledChanged() { }

    protected virtual void OnTriggerChanged() { }
}
