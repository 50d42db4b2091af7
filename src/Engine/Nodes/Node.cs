using System.Numerics;

namespace Engine.Nodes;

/// <summary>
/// A screen object: a layout rectangle with pivot, a transform relative to its parent, opacity, activation and
/// ordered children (later children draw on top). Canvas coordinates: x from the left, y from the bottom.
/// </summary>
public class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private bool _activeSelf = true;
    private Runtime? _runtime;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }
    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Local position relative to the parent's pivot point.</summary>
    public Vector3 LocalPosition { get; set; }
    /// <summary>Euler angles in degrees; z turns in the screen plane (counter-clockwise), x and y tilt.</summary>
    public Vector3 LocalRotation { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;
    /// <summary>The layout rectangle's size before <see cref="SizeOffset"/>.</summary>
    public Vector2 Size { get; set; }
    /// <summary>Added to <see cref="Size"/>; animated by unfolding effects.</summary>
    public Vector2 SizeOffset { get; set; }
    /// <summary>The point of the rectangle that sits at the position: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Opacity of this node and its subtree.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>
    /// Cuts the drawing and the pointer hits of this node and its subtree to its layout rectangle (the rectangle's
    /// upright bounds on screen); nested clips intersect.
    /// </summary>
    public bool ClipToRect { get; set; }

    public Vector2 RectSize => Size + SizeOffset;
    public float Width => RectSize.X;
    public float Height => RectSize.Y;

    public bool IsDestroyed { get; private set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (_parent == null ? _runtime != null : _parent.ActiveInHierarchy);

    /// <summary>Raised once when the node is destroyed.</summary>
    public event Action<Node>? Destroyed;

    /// <summary>The runtime this node's tree is attached to, or null while detached.</summary>
    public Runtime? Runtime
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n._runtime;
        }
    }

    public Runtime RequireRuntime() =>
        Runtime ?? throw new InvalidOperationException($"Node '{Name}' is not attached to a running scene");

    internal void AttachAsRoot(Runtime runtime)
    {
        _runtime = runtime;
        NotifyActivation(true);
    }

    internal void DetachRoot() => _runtime = null;

    // ---- hierarchy ----

    public T AddChild<T>(T child, bool worldPositionStays = false) where T : Node
    {
        for (var n = this; n != null; n = n._parent)
            if (n == child) throw new InvalidOperationException("A node cannot be its own child or a child of its own subtree");
        var world = child.WorldPosition;
        var wasActive = child.ActiveInHierarchy;
        child._parent?._children.Remove(child);
        child._parent = this;
        _children.Add(child);
        if (worldPositionStays) child.WorldPosition = world;
        var isActive = child.ActiveInHierarchy;
        if (isActive != wasActive) child.NotifyActivation(isActive);
        return child;
    }

    public Node AddChild(string name) => AddChild(new Node(name));

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? 0;

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public Node? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var deep = c.Find(name);
            if (deep != null) return deep;
        }
        return null;
    }

    // ---- activation ----

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var before = ActiveInHierarchy;
        _activeSelf = active;
        var after = ActiveInHierarchy;
        if (before != after) NotifyActivation(after);
    }

    private void NotifyActivation(bool active)
    {
        if (IsDestroyed) return;
        if (active && !_activeSelf) return;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (active) c.RaiseEnable(); else c.RaiseDisable();
        }
        for (var i = 0; i < _children.Count; i++)
            if (_children[i]._activeSelf) _children[i].NotifyActivation(active);
    }

    // ---- components ----

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node != null) throw new InvalidOperationException("The component already belongs to a node");
        component.Node = this;
        _components.Add(component);
        component.RaiseAwake();
        if (ActiveInHierarchy) component.RaiseEnable();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components) if (c is T t) into.Add(t);
        foreach (var child in _children) child.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Runs each component's start step once before its first update, then its update, over the active subtree.</summary>
    internal void Update(float dt)
    {
        if (!_activeSelf || IsDestroyed) return;
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Started) c.RaiseStart();
            if (!IsDestroyed && _activeSelf) c.Update(dt);
            if (IsDestroyed || !_activeSelf) return;
        }
        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            child.Update(dt);
            if (i < _children.Count && _children[i] == child) continue;
            // The list changed under the update (a child destroyed or moved): go on after this child's new place,
            // or at its old one when it has left, so no sibling misses the frame.
            var at = _children.IndexOf(child);
            i = at >= 0 ? at : i - 1;
        }
    }

    // ---- destruction ----

    public void Destroy()
    {
        if (IsDestroyed) return;
        var runtime = Runtime;
        DestroyTree(runtime);
        _parent?._children.Remove(this);
        _parent = null;
    }

    private void DestroyTree(Runtime? runtime)
    {
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].DestroyTree(runtime);
        if (ActiveInHierarchy)
            foreach (var c in _components) c.RaiseDisable();
        IsDestroyed = true;
        runtime?.Tweens.Kill(this);
        runtime?.Scheduler.Cancel(this);
        foreach (var c in _components) c.RaiseDestroy();
        Destroyed?.Invoke(this);
        Destroyed = null;
    }

    // ---- transforms ----

    /// <summary>Local-to-parent matrix (row vectors, as System.Numerics uses them).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var tiltX = MathF.Cos(LocalRotation.Y * MathF.PI / 180f);
            var tiltY = MathF.Cos(LocalRotation.X * MathF.PI / 180f);
            return Matrix3x2.CreateScale(LocalScale.X * tiltX, LocalScale.Y * tiltY)
                   * Matrix3x2.CreateRotation(LocalRotation.Z * MathF.PI / 180f)
                   * Matrix3x2.CreateTranslation(LocalPosition.X, LocalPosition.Y);
        }
    }

    public Matrix3x2 WorldMatrix => _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;

    public Vector3 WorldPosition
    {
        get
        {
            if (_parent == null) return LocalPosition;
            var p = Vector2.Transform(new Vector2(LocalPosition.X, LocalPosition.Y), _parent.WorldMatrix);
            return new Vector3(p, 0);
        }
        set
        {
            if (_parent == null) { LocalPosition = value with { Z = 0 }; return; }
            Matrix3x2.Invert(_parent.WorldMatrix, out var inverse);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            LocalPosition = new Vector3(p, 0);
        }
    }

    /// <summary>World Euler angles: the z angle summed up the chain and reported in [0, 360); x and y as set locally.</summary>
    public Vector3 WorldRotation
    {
        get
        {
            var z = 0f;
            for (var n = this; n != null; n = n._parent) z += n.LocalRotation.Z;
            return new Vector3(LocalRotation.X, LocalRotation.Y, NormalizeAngle(z));
        }
        set
        {
            var parentZ = 0f;
            for (var n = _parent; n != null; n = n._parent) parentZ += n.LocalRotation.Z;
            LocalRotation = new Vector3(value.X, value.Y, value.Z - parentZ);
        }
    }

    public static float NormalizeAngle(float degrees)
    {
        var a = degrees % 360f;
        if (a < 0) a += 360f;
        if (a >= 359.9995f) a = 0;
        return a;
    }

    /// <summary>Does the canvas point lie inside this node's layout rectangle?</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse)) return false;
        var local = Vector2.Transform(canvasPoint, inverse);
        var size = RectSize;
        var min = -Pivot * size;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    public override string ToString() => Name;
}
