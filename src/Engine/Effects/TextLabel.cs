using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

/// <summary>Text shown in the 3D scene at the node's position: names and numbers above heads,
/// countdowns on boards. <see cref="Size"/> is the height of a line in world units, so a label
/// shrinks with distance; it is hidden behind the camera.</summary>
[SuppressMessage("Naming", "CA1708", Justification = "text is the alias the game code is written against")]
public sealed class TextLabel : Component
{
    public string Text = "";
    /// <summary>Same as <see cref="Text"/>, for code that writes <c>label.text = ...</c>.</summary>
    public string text { get => Text; set => Text = value ?? ""; }
    public float Size = 0.4f;
    public Color Color = Color.White;
    /// <summary>Outline colour; null draws no outline.</summary>
    public Color? Outline = new Color(0f, 0f, 0f, 0.85f);
    /// <summary>Outline thickness as a fraction of the text height.</summary>
    public float OutlineWidth = 0.06f;
    public bool Bold = true;
    /// <summary>Always turned to the viewer (true), or lying in the node's XY plane, read from its -Z side (false).</summary>
    public bool FaceCamera = true;
    /// <summary>Which point of the text block sits on the node.</summary>
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// <summary>World-space offset from the node's position (e.g. above a head).</summary>
    public Vector3 Offset;
    /// <summary>Labels farther than this are not drawn (0: no limit).</summary>
    public float MaxDistance;
    /// <summary>A label that faces the camera is not drawn while an opaque piece of the screen's UI (a panel, the box
    /// behind a clock) covers its anchor: a name tag never peeks out from behind the HUD.</summary>
    public bool HideUnderUi = true;

    public Vector3 AnchorPosition => Node.Position + Offset;

    public override void OnEnable() => JoinSystem(static (EffectsSystem s) => s.Labels);
    public override void OnDisable() => LeaveSystem(static (EffectsSystem s) => s.Labels);
}
