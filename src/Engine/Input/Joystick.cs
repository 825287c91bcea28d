using System.Numerics;

namespace Engine;

/// <summary>An on-screen joystick: it appears where the finger goes down, its knob follows the drag
/// within <see cref="Radius"/> (canvas units) and reports the offset as Horizontal/Vertical in -1..1.
/// Put it on a UI node under a canvas; give it a base and a knob image to draw.</summary>
public sealed class Joystick : Component
{
    public float Radius = 140f;
    /// <summary>Ignore presses that a UI button took.</summary>
    public bool IgnoreUiPresses = true;
    /// <summary>Show the base and knob only while held.</summary>
    public bool HideWhenReleased = true;
    public RectTransform? Base;
    public RectTransform? Knob;

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }
    public Vector2 Direction => new(Horizontal, Vertical);
    public bool Held { get; private set; }

    private Vector2 _origin;
    private Canvas? _canvas;

    public override void Start()
    {
        _canvas = Node.GetComponentInParent<Canvas>();
        Show(!HideWhenReleased);
    }

    /// <summary>Centres the knob and forgets the drag.</summary>
    public void ResetInput()
    {
        Horizontal = 0; Vertical = 0; Held = false;
        if (Knob != null) Knob.AnchoredPosition = Base?.AnchoredPosition ?? Vector2.Zero;
        Show(!HideWhenReleased);
    }

    private void Show(bool on)
    {
        Base?.Node.SetActive(on);
        Knob?.Node.SetActive(on);
    }

    public override void Update()
    {
        var input = World.Input;
        _canvas ??= Node.GetComponentInParent<Canvas>();
        if (_canvas == null) return;
        var p = _canvas.FromScreen(input.PointerPosition);
        if (input.PointerDown && !(IgnoreUiPresses && input.PointerOverUi))
        {
            Held = true;
            _origin = p;
            var local = ToLocal(p);
            if (Base != null) Base.AnchoredPosition = local;
            if (Knob != null) Knob.AnchoredPosition = local;
            Show(true);
        }
        if (Held && input.PointerHeld)
        {
            var d = p - _origin;
            float len = d.Length();
            if (len > Radius) d = d / len * Radius;
            Horizontal = d.X / Radius;
            Vertical = d.Y / Radius;
            if (Knob != null) Knob.AnchoredPosition = ToLocal(_origin + d);
        }
        else if (Held && !input.PointerHeld) ResetInput();
    }

    /// <summary>Canvas point to an anchored position inside this node's rectangle (anchored at its centre).</summary>
    private Vector2 ToLocal(Vector2 canvasPoint)
    {
        var rect = _canvas!.Rect;
        return canvasPoint - rect.Center;
    }
}
