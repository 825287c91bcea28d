using System.Numerics;

namespace Engine;

public enum Key
{
    None, Space, Enter, Escape, Backspace, Tab,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Num0, Num1, Num2, Num3, Num4, Num5, Num6, Num7, Num8, Num9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, LeftControl,
}

/// <summary>Where the pointer and keys come from: the window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills in the raw state of this frame.</summary>
    void Poll(RawInput into);
}

/// <summary>Raw state read at the start of a frame. Pointer position is in window pixels, origin top-left.</summary>
public sealed class RawInput
{
    public bool PointerHeld;
    public Vector2 PointerPosition;
    public float Wheel;
    public readonly HashSet<Key> KeysHeld = new();
}

/// <summary>Per-frame input with down/up edges. The pointer is the finger (mouse button or Space).</summary>
public sealed class InputState
{
    private readonly RawInput _raw = new();
    private bool _prevHeld;
    private readonly HashSet<Key> _prevKeys = new();
    private readonly HashSet<Key> _keys = new();

    public IInputSource? Source;

    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float Wheel { get; private set; }
    /// <summary>Set by the UI when a button took this frame's press, so the game can ignore it.</summary>
    public bool PointerOverUi { get; internal set; }

    internal void BeginFrame(World? world = null)
    {
        _raw.Wheel = 0;
        var source = Source;
        if (source != null)
        {
            // the source is host or test code: a failing poll keeps last frame's raw state
            if (world == null) source.Poll(_raw);
            else world.Guard((source, raw: _raw), static s => s.source.Poll(s.raw), static s => $"input source {s.source.GetType().Name}");
        }
        var old = PointerPosition;
        PointerPosition = _raw.PointerPosition;
        PointerDelta = PointerPosition - old;
        Wheel = _raw.Wheel;
        PointerDown = _raw.PointerHeld && !_prevHeld;
        PointerUp = !_raw.PointerHeld && _prevHeld;
        PointerHeld = _raw.PointerHeld;
        _prevHeld = _raw.PointerHeld;
        _prevKeys.Clear();
        foreach (var k in _keys) _prevKeys.Add(k);
        _keys.Clear();
        foreach (var k in _raw.KeysHeld) _keys.Add(k);
        PointerOverUi = false;
    }

    public bool GetKey(Key k) => _keys.Contains(k);
    public bool GetKeyDown(Key k) => _keys.Contains(k) && !_prevKeys.Contains(k);
    public bool GetKeyUp(Key k) => !_keys.Contains(k) && _prevKeys.Contains(k);
}

/// <summary>Static access to the current world's input, the way game code reads it.</summary>
public static class Input
{
    private static InputState? S => World.Current?.Input;
    public static bool PointerHeld => S?.PointerHeld ?? false;
    public static bool PointerDown => S?.PointerDown ?? false;
    public static bool PointerUp => S?.PointerUp ?? false;
    public static Vector2 PointerPosition => S?.PointerPosition ?? Vector2.Zero;
    public static bool GetKey(Key k) => S?.GetKey(k) ?? false;
    public static bool GetKeyDown(Key k) => S?.GetKeyDown(k) ?? false;
    public static bool GetKeyUp(Key k) => S?.GetKeyUp(k) ?? false;
}

/// <summary>Scripted input for tests and command-line demos: queued pointer and key changes,
/// applied one per frame so that a press and a release always land in different frames.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<RawInput>> _queue = new();
    private bool _held;
    private Vector2 _pos;
    private readonly HashSet<Key> _keys = new();

    public void Press(Vector2? at = null) => _queue.Enqueue(r => { if (at.HasValue) _pos = at.Value; _held = true; });
    public void Release() => _queue.Enqueue(r => _held = false);
    public void MoveTo(Vector2 p) => _queue.Enqueue(r => _pos = p);
    public void Tap(Vector2? at = null) { Press(at); Release(); }
    public void KeyDown(Key k) => _queue.Enqueue(r => _keys.Add(k));
    public void KeyUp(Key k) => _queue.Enqueue(r => _keys.Remove(k));
    /// <summary>Sets the state now, without queueing (takes effect at the next frame's start).</summary>
    public void SetHeld(bool held) { _queue.Clear(); _held = held; }
    public void SetPosition(Vector2 p) => _pos = p;
    public bool Pending => _queue.Count > 0;

    public void Poll(RawInput into)
    {
        if (_queue.Count > 0) _queue.Dequeue()(into);
        into.PointerHeld = _held;
        into.PointerPosition = _pos;
        into.KeysHeld.Clear();
        foreach (var k in _keys) into.KeysHeld.Add(k);
    }
}
