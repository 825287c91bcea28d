using Engine;

namespace FT;

/// <summary>A screen area that reacts the moment the finger goes down on it (a button reacts when it comes up).
/// Its node carries an image that takes the pointer; presses that land on something drawn above it go there.</summary>
public sealed class PointerDownArea : Component
{
    private readonly List<Action> _listeners = new();

    public int PressCount { get; private set; }

    public void AddListener(Action a) => _listeners.Add(a);

    public override void Update()
    {
        var input = World.Input;
        if (!input.PointerDown) return;
        var ui = World.GetSystem<UiSystem>();
        var hit = ui.HitTest(input.PointerPosition);
        if (hit is not { } h) return;
        var n = h.Graphic.Node;
        if (n != Node && !n.IsChildOf(Node)) return;
        PressCount++;
        foreach (var a in _listeners.ToArray()) a();
    }
}
