using System.Numerics;
using Engine;

namespace CutCandy;

/// <summary>One candy on the table: its box (a child whose name contains "CANDY BOX", the lid as the box's first
/// child), its outline path (the child "Paths"), the shape to be lifted out and the outline pieces around it.</summary>
public sealed class CandyOrigin : Component
{
    /// <summary>Added to every waypoint of the path (the waypoints are drawn around the shape's own centre).</summary>
    public Vector3 delPaths;
    /// <summary>The shape to be extracted; its children are the shape's parts.</summary>
    public Node? coreCandy;
    /// <summary>The outline pieces, in path order.</summary>
    public List<Node> listBounds = new();
    /// <summary>What the shape is called on screen ("HEART", ...).</summary>
    public string shapeName = "";
    /// <summary>Cracks drawn over the disc when it breaks; hidden while the candy is whole.</summary>
    public Node? crackLines;

    /// <summary>The clickable box: the first child whose name contains "CANDY BOX".</summary>
    public Node? Box
    {
        get
        {
            foreach (var c in Node.Children)
                if (c.Name.Contains(CutCandyManager.BoxName, StringComparison.Ordinal)) return c;
            return null;
        }
    }

    /// <summary>The waypoints of the outline (the child "Paths").</summary>
    public CandyPath? Path => Node.Find("Paths")?.GetComponent<CandyPath>();
}

/// <summary>The ordered waypoints of a candy's outline, in the shape's own plane (y = 0).</summary>
public sealed class CandyPath : Component
{
    public List<Vector3> wps = new();
}

/// <summary>Marks an outline piece of a candy (a trigger collider the needle passes through).</summary>
public sealed class CandyPice : Component
{
}
