namespace Engine;

/// <summary>Sends OnMouseDown / OnMouseUp to the components of the collider under the pointer, seen
/// through the main camera, when no UI element took the press. Obtain it once per world with
/// <c>world.GetSystem&lt;PointerEvents&gt;()</c> (any component that wants pointer events can do so in Awake).</summary>
public sealed class PointerEvents : IWorldSystem
{
    private World _w = null!;
    private Node? _downOn;

    public void Attach(World world)
    {
        _w = world;
        world.AddInputHook(Process);
    }

    private void Process()
    {
        var input = _w.Input;
        if (!input.PointerDown && !input.PointerUp) return;
        var ui = _w.FindSystem<UiSystem>();
        bool overUi = input.PointerOverUi;
        if (!overUi && ui != null) { ui.Layout(); overUi = ui.HitTest(input.PointerPosition) != null; }
        if (overUi) { if (input.PointerUp) _downOn = null; return; }
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(input.PointerPosition);
        Node? hit = Physics.Raycast(ray.Origin, ray.Direction, out var h, 1000f) ? h.Node : null;
        if (input.PointerDown)
        {
            _downOn = hit;
            if (hit != null) Send(hit, static c => c.OnMouseDown());
        }
        if (input.PointerUp)
        {
            var n = _downOn;
            _downOn = null;
            if (n != null && !n.Destroyed) Send(n, static c => c.OnMouseUp());
        }
    }

    private void Send(Node n, Action<Component> call)
    {
        foreach (var c in n.Components.ToArray())
            if (c.IsActiveAndEnabled) _w.Guard(c, call);
    }
}
