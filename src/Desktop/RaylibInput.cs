/*
 * Each poll overwrites a RawInput with the current state of the raylib window, reading held keys
 * through a fixed table that pairs engine keys with raylib keys.
 */
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>The window's mouse and keyboard: the left button (or Space) is the finger.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key key, KeyboardKey rl)[] Map = BuildMap();

    private static (Key, KeyboardKey)[] BuildMap()
    {
        var l = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl),
        };
        // Adding i walks both enums in step, so letters, digits and function keys must each be
        // consecutive in both: i = 2 pairs C with C.
        for (int i = 0; i < 26; i++) l.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) l.Add((Key.Num0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) l.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return l.ToArray();
    }

    public void Poll(RawInput into)
    {
        into.PointerPosition = Raylib.GetMousePosition();
        into.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsKeyDown(KeyboardKey.Space);
        into.Wheel = Raylib.GetMouseWheelMove();
        // The set is emptied first so that a released key drops out; Space counts both as pointer
        // and as key.
        into.KeysHeld.Clear();
        foreach (var (k, rl) in Map) if (Raylib.IsKeyDown(rl)) into.KeysHeld.Add(k);
    }
}
