using System.Globalization;
using System.Numerics;
using Engine;

namespace Desktop;

/// <summary>A script step that cannot be played, found when the script is read: where it is and why.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
    public ScriptException() { }
    public ScriptException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>Input played from a script of frame-stamped steps, so a run can be driven from the command line:
/// <c>FRAME down X Y</c> (the finger goes down, at window pixel X, Y when given), <c>FRAME up</c>,
/// <c>FRAME move X Y</c>, <c>FRAME key NAME</c> (held until <c>FRAME keyup NAME</c>). Space held by a script
/// holds the finger, as the Space bar does in the window. Steps are separated by ';' or new lines; '#' starts
/// a comment. Every step is checked when the script is read.</summary>
public sealed class ScriptInput : IInputSource
{
    private enum Act { Down, Up, Move, Key, KeyUp }
    private readonly record struct Step(Act Act, Vector2? Pos, Key Key);

    /// <summary>What each action takes, for messages and the help.</summary>
    public const string Actions = "down [X Y], up, move X Y, key NAME, keyup NAME";

    private readonly SortedDictionary<int, List<Step>> _steps = new();
    private int _frame;
    private bool _held;
    private Vector2 _pos;
    private int _ownPointerUntil = -1;
    private readonly HashSet<Key> _keys = new();
    public IInputSource? Fallthrough;

    /// <summary>The number of steps read.</summary>
    public int StepCount => _steps.Values.Sum(l => l.Count);
    /// <summary>The frame of the last step (-1 without steps).</summary>
    public int LastFrame => _steps.Count == 0 ? -1 : _steps.Keys.Max();

    public static ScriptInput Parse(string steps) => new ScriptInput().WithSteps(steps);

    /// <summary>Reads <paramref name="source"/>: a script file when such a file exists, otherwise inline steps.
    /// Something that names no file and does not start with a frame number is taken for a missing file.</summary>
    public ScriptInput WithSteps(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        string text, where;
        if (File.Exists(source))
        {
            try { text = File.ReadAllText(source); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ScriptException($"--script: cannot read '{source}': {e.Message}", e); }
            where = source + " ";
        }
        else
        {
            var t = source.TrimStart();
            if (t.Length == 0 || !(char.IsAsciiDigit(t[0]) || t[0] is '-' or '+'))
                throw new ScriptException($"--script: no such file '{source}' (inline steps start with a frame number, such as \"120 down 270 800; 130 up\")");
            text = source;
            where = "";
        }
        var lines = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            var pieces = line.Split(';');
            for (int si = 0; si < pieces.Length; si++)
            {
                var raw = pieces[si].Trim();
                if (raw.Length == 0) continue;
                var (frame, step) = ReadStep(raw, $"{where}line {li + 1}, step {si + 1} \"{raw}\"");
                if (!_steps.TryGetValue(frame, out var l)) _steps[frame] = l = new List<Step>();
                l.Add(step);
            }
        }
        return this;
    }

    private static (int frame, Step step) ReadStep(string raw, string where)
    {
        var parts = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        ScriptException Bad(string why) => new($"--script: {where}: {why}");
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame))
            throw Bad($"'{parts[0]}' is not a frame number (0 or more)");
        if (parts.Length < 2) throw Bad($"an action is missing after the frame ({Actions})");
        var args = parts[2..];
        Vector2 Pos()
        {
            if (args.Length != 2) throw Bad($"'{parts[1]}' takes two numbers, X and Y in window pixels");
            if (!float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) ||
                !float.IsFinite(x) || !float.IsFinite(y))
                throw Bad($"'{args[0]} {args[1]}' are not two numbers");
            return new Vector2(x, y);
        }
        Key KeyName()
        {
            if (args.Length != 1) throw Bad($"'{parts[1]}' takes one key name, such as Space or Escape");
            if (!Enum.TryParse<Key>(args[0], true, out var k) || k == Key.None || int.TryParse(args[0], out _))
                throw Bad($"unknown key '{args[0]}' (keys: {string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)))})");
            return k;
        }
        var step = parts[1].ToLowerInvariant() switch
        {
            "down" => new Step(Act.Down, args.Length == 0 ? null : Pos(), Key.None),
            "up" => args.Length == 0 ? new Step(Act.Up, null, Key.None) : throw Bad("'up' takes nothing after it"),
            "move" => new Step(Act.Move, Pos(), Key.None),
            "key" => new Step(Act.Key, null, KeyName()),
            "keyup" => new Step(Act.KeyUp, null, KeyName()),
            _ => throw Bad($"unknown action '{parts[1]}' (actions: {Actions})"),
        };
        return (frame, step);
    }

    public void Poll(RawInput into)
    {
        Fallthrough?.Poll(into);
        if (_steps.TryGetValue(_frame, out var steps))
        {
            foreach (var st in steps)
            {
                switch (st.Act)
                {
                    case Act.Down: _held = true; if (st.Pos is { } p) _pos = p; break;
                    case Act.Up: _held = false; _ownPointerUntil = _frame + 2; break;
                    case Act.Move: _pos = st.Pos!.Value; _ownPointerUntil = _frame + 2; break;
                    case Act.Key: _keys.Add(st.Key); break;
                    case Act.KeyUp: _keys.Remove(st.Key); break;
                }
            }
        }
        // Space is the finger, as in the window: a scripted Space holds it where the pointer is
        bool space = _keys.Contains(Key.Space);
        // the script owns the pointer while it holds it and for the release frame, so a scripted
        // press and release land on the same spot whatever the real mouse does
        if (_held || _frame <= _ownPointerUntil || Fallthrough == null)
        {
            into.PointerHeld = _held || space;
            into.PointerPosition = _pos;
        }
        else if (space) into.PointerHeld = true; // at the window's mouse, like the Space bar
        _frame++;
        foreach (var k in _keys) into.KeysHeld.Add(k);
    }
}
