namespace Engine;

/// <summary>A prefab: a named factory that builds a detached node tree. <see cref="World.Instantiate"/>
/// places the tree and wakes its components.</summary>
public sealed class Template
{
    public string Name { get; }
    private readonly Func<Node> _build;

    public Template(string name, Func<Node> build) { Name = name; _build = build; }

    /// <summary>Builds a fresh, detached copy of the template.</summary>
    public Node Build()
    {
        var n = _build();
        return n;
    }

    public override string ToString() => $"Template({Name})";
}

/// <summary>Templates that can be loaded by name, the way resources are loaded by path.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Template> _templates = new();
    public static void Register(Template t) { lock (_templates) _templates[t.Name] = t; }
    public static Template? Load(string name) { lock (_templates) return _templates.TryGetValue(name, out var t) ? t : null; }
}

public static class NodeExtensions
{
    /// <summary>True when the node exists and has not been destroyed.</summary>
    public static bool Alive(this Node? n) => n != null && !n.Destroyed;
    public static bool Alive(this Component? c) => c != null && !c.Destroyed && c.Node != null && !c.Node.Destroyed;
}
