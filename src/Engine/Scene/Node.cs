using System.Numerics;

namespace Engine;

/// <summary>A scene node: name, tag, layer, active flag, parent/children and a local pose.
/// Components hang off nodes and receive the frame callbacks of the <see cref="World"/>.</summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    internal readonly List<Component> _components = new();
    private Node? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private bool _activeSelf = true;

    public string Name;
    public string Tag = "Untagged";
    public int Layer;

    /// <summary>The world the node lives in; null while it is being built by a template.</summary>
    public World? World { get; internal set; }
    public bool Destroyed { get; internal set; }
    internal bool DestroyQueued;

    /// <summary>Bumped whenever the node's world pose may have changed (colliders and renderers watch it).</summary>
    public int PoseVersion { get; private set; }

    public Node(string name = "Node") { Name = name; }

    public Node(string name, Node? parent) : this(name)
    {
        if (parent != null) SetParent(parent, false);
    }

    // ---------------- hierarchy ----------------
    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int i) => _children[i];
    public Node Root { get { var n = this; while (n._parent != null) n = n._parent; return n; } }

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (_parent == null) return;
            _parent._children.Remove(this);
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
        }
    }

    public void SetAsLastSibling() { if (_parent != null) SiblingIndex = _parent._children.Count - 1; }
    public void SetAsFirstSibling() => SiblingIndex = 0;

    public bool IsChildOf(Node other)
    {
        for (var n = this; n != null; n = n._parent) if (n == other) return true;
        return false;
    }

    /// <summary>Re-parents the node. With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == null && World != null && this != World.Root) parent = World.Root;
        if (parent == _parent) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("cannot parent a node under its own child");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        bool wasActive = ActiveInHierarchy;
        var oldWorld = World;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            var pr = parent?.Rotation ?? Quaternion.Identity;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localPosition = parent == null ? wp : parent.InverseTransformPoint(wp);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(pr) * wr);
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        MarkDirty();
        var newWorld = parent?.World;
        if (newWorld != oldWorld)
        {
            if (oldWorld != null) oldWorld.DetachTree(this, wasActive);
            if (newWorld != null) newWorld.AttachTree(this);
        }
        else if (newWorld != null)
        {
            bool nowActive = ActiveInHierarchy;
            if (wasActive != nowActive) newWorld.ActivationChanged(this, nowActive);
        }
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    internal void RemoveChildInternal(Node child)
    {
        _children.Remove(child);
        if (child._parent == this) child._parent = null;
    }

    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node._children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Depth-first search of the subtree (self included) for a node with that name.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children) { var f = c.FindDeep(name); if (f != null) return f; }
        return null;
    }

    public IEnumerable<Node> Descendants(bool includeSelf = true)
    {
        if (includeSelf) yield return this;
        for (int i = 0; i < _children.Count; i++)
            foreach (var d in _children[i].Descendants(true)) yield return d;
    }

    // ---------------- activity ----------------
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n._parent) if (!n._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now && World != null) World.ActivationChanged(this, now);
    }

    // ---------------- components ----------------
    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T c) where T : Component
    {
        if (c.Node != null) throw new InvalidOperationException("component already attached");
        c.Node = this;
        _components.Add(c);
        World?.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T comp) where T : class
    {
        var c = GetComponent<T>();
        comp = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var l = new List<T>();
        foreach (var c in _components) if (c is T t && !c.Destroyed) l.Add(t);
        return l;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in _children)
        {
            if (!includeInactive && !ch._activeSelf) continue;
            var f = ch.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        Collect(this, l, includeInactive);
        return l;

        static void Collect(Node n, List<T> l, bool inc)
        {
            if (!inc && !n._activeSelf) return;
            foreach (var c in n._components) if (c is T t && !c.Destroyed) l.Add(t);
            foreach (var ch in n._children) Collect(ch, l, inc);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent) { var c = n.GetComponent<T>(); if (c != null) return c; }
        return null;
    }

    /// <summary>Calls a method by name on every component of this node that has one (animation events, messages).</summary>
    public bool SendMessage(string method, object? arg = null) => SendMessage(method, arg, null);

    /// <summary>With <paramref name="guard"/>, each receiver is called through that world's guard, so one
    /// that throws does not keep the message from the others.</summary>
    internal bool SendMessage(string method, object? arg, World? guard)
    {
        bool any = false;
        foreach (var c in _components.ToArray())
        {
            if (c.Destroyed) continue;
            var t = c.GetType();
            var m = arg == null
                ? t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)
                : null;
            if (m == null)
            {
                foreach (var mi in t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                {
                    if (mi.Name != method) continue;
                    var ps = mi.GetParameters();
                    if (ps.Length == 1 && arg != null && ps[0].ParameterType.IsInstanceOfType(arg)) { m = mi; break; }
                    if (ps.Length == 0) m = mi;
                }
            }
            if (m == null) continue;
            var args = m.GetParameters().Length == 1 ? new[] { arg } : null;
            if (guard == null) m.Invoke(c, args);
            else guard.Guard((c, m, args), static s => s.m.Invoke(s.c, s.args), static s => World.Describe(s.c));
            any = true;
        }
        return any;
    }

    // ---------------- pose ----------------
    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(_localRotation); set => LocalRotation = MathUtil.Euler(value); }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get { var m = LocalToWorld; return new Vector3(m.M41, m.M42, m.M43); }
        set { LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value); }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.Euler(value); }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 d, bool worldSpace = false) =>
        Position += worldSpace ? d : TransformDirection(d);

    public void Rotate(Vector3 eulerDeg, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDeg);
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var d = target - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = MathUtil.LookRotation(d, up);
    }

    private void MarkDirty()
    {
        PoseVersion++;
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    public override string ToString() => $"Node({Name})";
}
