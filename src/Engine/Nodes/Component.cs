namespace Engine.Nodes;

/// <summary>
/// Behaviour attached to a node. Order for a new component: Awake when added, Enable when its node is active,
/// Start once just before its first update, Update every frame while active, Disable, Destroy.
/// </summary>
public abstract class Component
{
    public Node Node { get; internal set; } = null!;
    public bool Started { get; private set; }
    public bool IsDestroyed { get; private set; }

    public Runtime Runtime => Node.RequireRuntime();

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update(float dt) { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    private bool _enabled;

    internal void RaiseAwake() => Guard(Awake, "Awake");

    internal void RaiseEnable()
    {
        if (_enabled || IsDestroyed) return;
        _enabled = true;
        Guard(OnEnable, "OnEnable");
    }

    internal void RaiseDisable()
    {
        if (!_enabled) return;
        _enabled = false;
        Guard(OnDisable, "OnDisable");
    }

    internal void RaiseStart()
    {
        Started = true;
        Guard(Start, "Start");
    }

    internal void RaiseDestroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Guard(OnDestroy, "OnDestroy");
    }

    private void Guard(Action step, string name)
    {
        try { step(); }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name}.{name} on '{Node?.Name}' failed", e);
            Log.Error(e.ToString());
        }
    }
}
