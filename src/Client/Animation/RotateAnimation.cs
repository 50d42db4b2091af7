using Engine.Nodes;

namespace Animation;

/// <summary>Spins its object in the screen plane at speed × 50 degrees a second (positive: counter-clockwise).</summary>
public sealed class RotateAnimation : Component
{
    public bool rotate = true;
    public float speed;

    public RotateAnimation() { }
    public RotateAnimation(float speed) => this.speed = speed;

    public void SetRotate(bool isRotate) => rotate = isRotate;

    protected override void Update(float dt)
    {
        if (!rotate) return;
        var r = Node.LocalRotation;
        Node.LocalRotation = r with { Z = r.Z + speed * dt * 50f };
    }
}
