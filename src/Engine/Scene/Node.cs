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
    // the world pose, computed from the parent's once per change and kept until the next one; a dirty node's
    // children are all dirty too, so marking stops at a subtree that is already dirty
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;
    private bool _activeSelf = true;
    private int _poseVersion;
    private int _layer;
    private INodeWatcher[]? _watchers;
    private int _watcherCount;

    public string Name;
    public string Tag = "Untagged";

    /// <summary>The node's layer (0..31); colliders on the node hear of a change.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            NotifyWatchers();
        }
    }

    /// <summary>The world the node lives in; null while it is being built by a template.</summary>
    public World? World { get; internal set; }
    public bool Destroyed { get; internal set; }
    internal bool DestroyQueued;

    /// <summary>Changes whenever the node's world pose may have changed (colliders and renderers watch it):
    /// a value read once differs from every later read after a change. Reading it brings the cached world
    /// pose up to date, so that the next change, of this node or of a parent, is counted again.</summary>
    public int PoseVersion
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _poseVersion;
        }
    }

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
    // writing the value a node already has changes nothing, so it marks nothing (physics writes every body's
    // pose back each step, most of them unchanged)
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == _localRotation) return;
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            MarkDirty();
        }
    }
    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(_localRotation); set => LocalRotation = MathUtil.Euler(value); }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            if (_inverseDirty)
            {
                _worldInverse = Matrix4x4.Invert(_world, out var inv) ? inv : Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    /// <summary>Computes the world matrix, rotation and scale from the parent's (brought up to date first).</summary>
    private void UpdateWorld()
    {
        var p = _parent;
        if (p == null)
        {
            _world = LocalMatrix;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            if (p._worldDirty) p.UpdateWorld();
            _world = LocalMatrix * p._world;
            _worldRotation = Quaternion.Normalize(p._worldRotation * _localRotation);
            _lossyScale = _localScale * p._lossyScale;
        }
        _worldDirty = false;
        _inverseDirty = true;
    }

    public Vector3 Position
    {
        get { var m = LocalToWorld; return new Vector3(m.M41, m.M42, m.M43); }
        set { LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value); }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _worldRotation;
        }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.Euler(value); }

    public Vector3 LossyScale
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _lossyScale;
        }
    }

    /// <summary>Sets the local position and rotation in one change.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (position == _localPosition && q == _localRotation) return;
        _localPosition = position;
        _localRotation = q;
        MarkDirty();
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

    /// <summary>The node's own pose changed: its version moves on, and unless it was dirty already (and so
    /// its whole subtree with it) the subtree is marked.</summary>
    private void MarkDirty()
    {
        _poseVersion++;
        if (_watcherCount > 0) NotifyWatchers();
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkSubtreeDirty();
    }

    /// <summary>A parent's pose changed. A node that is dirty already has a dirty subtree and a version no one
    /// has read since it became dirty (reading it cleans the node), so the walk stops there.</summary>
    private void MarkSubtreeDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        _poseVersion++;
        if (_watcherCount > 0) NotifyWatchers();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkSubtreeDirty();
    }

    // ---------------- watchers ----------------
    /// <summary>Asks to hear when the node's world pose may have changed or its layer changed.</summary>
    internal void AddWatcher(INodeWatcher w)
    {
        _watchers ??= new INodeWatcher[2];
        for (int i = 0; i < _watcherCount; i++) if (_watchers[i] == w) return;
        if (_watcherCount == _watchers.Length) Array.Resize(ref _watchers, _watcherCount * 2);
        _watchers[_watcherCount++] = w;
    }

    internal void RemoveWatcher(INodeWatcher w)
    {
        for (int i = 0; i < _watcherCount; i++)
        {
            if (_watchers![i] != w) continue;
            _watchers[i] = _watchers[--_watcherCount];
            _watchers[_watcherCount] = null!;
            return;
        }
    }

    private void NotifyWatchers()
    {
        for (int i = 0; i < _watcherCount; i++) _watchers![i].NodeChanged(this);
    }

    public override string ToString() => $"Node({Name})";
}

/// <summary>Hears of a node's pose or layer changes (the physics query index keeps its colliders' bounds
/// up to date through it).</summary>
internal interface INodeWatcher
{
    void NodeChanged(Node node);
}
