/*
 * Lets a component start its own animation at one chosen lifecycle moment: the Awake, OnEnable and
 * Start hooks each compare startOn with their own value and call the subclass's PlayAnimation on a
 * match.
 */
using Engine.Nodes;

namespace Animation;

public abstract class BaseAnimation : Component
{
    public StartOn startOn = StartOn.Start;

    /// <summary>Raised when the animation has finished.</summary>
    public event Action? OnComplete;

    public abstract void PlayAnimation();

    protected void RaiseComplete() => OnComplete?.Invoke();

    protected override void Awake()
    {
        if (startOn == StartOn.Awake) PlayAnimation();
    }

    protected override void OnEnable()
    {
        if (startOn == StartOn.Enable) PlayAnimation();
    }

    protected override void Start()
    {
        if (startOn == StartOn.Start) PlayAnimation();
    }
}
