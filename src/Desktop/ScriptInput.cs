using System.Globalization;
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>Input played from a script of frame-stamped steps ("120 down 270 800", "130 up",
/// "200 key Space", "210 keyup Space", "300 move 100 200"), so a run can be driven from the command line.</summary>
public sealed class ScriptInput : IInputSource
{
    private readonly SortedDictionary<int, List<string[]>> _steps = new();
    private int _frame;
    private bool _held;
    private Vector2 _pos;
    private int _ownPointerUntil = -1;
    private readonly HashSet<Key> _keys = new();
    public IInputSource? Fallthrough;

    private static readonly char[] StepSeparators = { ';', '\n' };

    public static ScriptInput Parse(string steps) => new ScriptInput().WithSteps(steps);

    public ScriptInput WithSteps(string steps)
    {
        var text = File.Exists(steps) ? File.ReadAllText(steps) : steps;
        var s = this;
        foreach (var raw in text.Split(StepSeparators, StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var f))
                throw new FormatException($"bad script step '{raw.Trim()}'");
            if (!s._steps.TryGetValue(f, out var l)) s._steps[f] = l = new List<string[]>();
            l.Add(parts[1..]);
        }
        return s;
    }

    public void Poll(RawInput into)
    {
        Fallthrough?.Poll(into);
        if (_steps.TryGetValue(_frame, out var steps))
        {
            foreach (var st in steps)
            {
                switch (st[0].ToLowerInvariant())
                {
                    case "down": _held = true; if (st.Length >= 3) _pos = new Vector2(F(st[1]), F(st[2])); break;
                    case "up": _held = false; _ownPointerUntil = _frame + 2; break;
                    case "move": if (st.Length >= 3) _pos = new Vector2(F(st[1]), F(st[2])); _ownPointerUntil = _frame + 2; break;
                    case "key": if (st.Length >= 2 && Enum.TryParse<Key>(st[1], true, out var k)) _keys.Add(k); break;
                    case "keyup": if (st.Length >= 2 && Enum.TryParse<Key>(st[1], true, out var k2)) _keys.Remove(k2); break;
                    default: throw new FormatException($"unknown script action '{st[0]}'");
                }
            }
        }
        // the script owns the pointer while it holds it and for the release frame, so a scripted
        // press and release land on the same spot whatever the real mouse does
        if (_held || _frame <= _ownPointerUntil || Fallthrough == null)
        {
            into.PointerHeld = _held;
            into.PointerPosition = _pos;
        }
        _frame++;
        foreach (var k in _keys) into.KeysHeld.Add(k);
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
