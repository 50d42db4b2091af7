using Engine.Nodes;
using Engine.Tweening;

namespace Animation;

/// <summary>When a <see cref="BaseAnimation"/> plays.</summary>
public enum StartOn
{
    Enable = 0,
    Start = 1,
    Awake = 2,
    Custom = 3,
}
