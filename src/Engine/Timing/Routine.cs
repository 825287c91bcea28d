using System.Collections;

namespace Engine;

/// <summary>Wait for <see cref="Seconds"/> of scaled game time.</summary>
public sealed class WaitSeconds { public readonly float Seconds; public WaitSeconds(float s) { Seconds = s; } }
/// <summary>Wait for <see cref="Seconds"/> of real time, ignoring the time scale.</summary>
public sealed class WaitRealtime { public readonly float Seconds; public WaitRealtime(float s) { Seconds = s; } }
/// <summary>Resume after the frame has been drawn.</summary>
public sealed class WaitEndOfFrame { public static readonly WaitEndOfFrame Instance = new(); }
/// <summary>Resume in the next fixed step, after FixedUpdate.</summary>
public sealed class WaitFixed { public static readonly WaitFixed Instance = new(); }
/// <summary>Resume on the first frame the condition holds.</summary>
public sealed class WaitUntil { public readonly Func<bool> Cond; public WaitUntil(Func<bool> c) { Cond = c; } }
public sealed class WaitWhile { public readonly Func<bool> Cond; public WaitWhile(Func<bool> c) { Cond = c; } }

/// <summary>A running timed routine. Yield null for the next frame, one of the Wait* objects,
/// another IEnumerator (run inline) or a Routine (wait until it ends).</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal readonly Component? Owner;
    internal readonly RoutineScheduler Scheduler;
    internal enum Kind { Frame, Seconds, Realtime, EndOfFrame, Fixed, Until, While, Join }
    internal Kind WaitKind;
    internal double ResumeAt;
    internal Func<bool>? Cond;
    internal Routine? JoinOn;
    internal int QueuedFrame = -1;

    public bool Running { get; internal set; } = true;
    public string? Label;

    internal Routine(RoutineScheduler s, IEnumerator body, Component? owner)
    {
        Scheduler = s; Owner = owner; Stack.Push(body);
    }

    public void Stop()
    {
        if (!Running) return;
        Running = false;
        Scheduler.Remove(this);
    }
}

/// <summary>Runs the routines of one world at the points of the frame their waits ask for. A routine's
/// body and its wait conditions are game code: when either throws, the error is reported through the
/// world's guard and that routine ends; the others, and the rest of the frame, carry on.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly SystemList<Routine> _frame = new();
    private readonly SystemList<Routine> _fixed = new();
    private readonly SystemList<Routine> _endOfFrame = new();

    internal RoutineScheduler(World w) { _world = w; }

    public int Count => _frame.Count + _fixed.Count + _endOfFrame.Count;

    /// <summary>Starts a routine; its first step runs before this call returns.</summary>
    public Routine Start(IEnumerator body, Component? owner = null)
    {
        var r = new Routine(this, body, owner);
        Advance(r);
        return r;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public Routine Delay(float delay, Action action, Component? owner = null) => Start(DelayBody(delay, action), owner);

    private static IEnumerator DelayBody(float delay, Action action)
    {
        if (delay > 0) yield return new WaitSeconds(delay);
        action();
    }

    internal void Remove(Routine r)
    {
        _frame.Remove(r); _fixed.Remove(r); _endOfFrame.Remove(r);
    }

    internal void StopOwnedBy(Component c)
    {
        StopWhere(_frame, c); StopWhere(_fixed, c); StopWhere(_endOfFrame, c);
    }

    private static void StopWhere(SystemList<Routine> list, Component c)
    {
        if (list.Count == 0) return;
        foreach (var r in list)
            if (r.Owner == c) { r.Running = false; list.Remove(r); }
    }

    private static string Describe(Routine r) => $"routine of {r.Owner?.GetType().Name ?? "world"}";

    /// <summary>Runs one step of the routine's body through the guard; a throwing body ends the routine.</summary>
    private bool MoveNext(Routine r, IEnumerator top, out bool moved)
    {
        if (_world.Guard((r, top), static s => s.top.MoveNext(), static s => Describe(s.r), out moved)) return true;
        r.Running = false;
        return false;
    }

    /// <summary>Evaluates a wait condition through the guard; a throwing condition ends the routine.</summary>
    private bool Holds(Routine r, Func<bool> cond, out bool holds)
    {
        if (_world.Guard((r, cond), static s => s.cond(), static s => Describe(s.r), out holds)) return true;
        r.Running = false;
        return false;
    }

    private void Advance(Routine r)
    {
        while (r.Running)
        {
            if (r.Owner != null && (r.Owner.Destroyed || r.Owner.Node == null || r.Owner.Node.Destroyed)) { r.Running = false; return; }
            var top = r.Stack.Peek();
            if (!MoveNext(r, top, out bool moved)) return;
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.Running = false; return; }
                continue;
            }
            var y = top.Current;
            bool holds;
            switch (y)
            {
                case null:
                    r.WaitKind = Routine.Kind.Frame; r.QueuedFrame = _world.Time.FrameCount; _frame.Add(r); return;
                case WaitSeconds ws:
                    r.WaitKind = Routine.Kind.Seconds; r.ResumeAt = _world.Time.TimeD + ws.Seconds; _frame.Add(r); return;
                case WaitRealtime wr:
                    r.WaitKind = Routine.Kind.Realtime; r.ResumeAt = _world.Time.UnscaledTimeD + wr.Seconds; _frame.Add(r); return;
                case WaitEndOfFrame:
                    r.WaitKind = Routine.Kind.EndOfFrame; _endOfFrame.Add(r); return;
                case WaitFixed:
                    r.WaitKind = Routine.Kind.Fixed; _fixed.Add(r); return;
                case WaitUntil wu:
                    if (!Holds(r, wu.Cond, out holds)) return;
                    if (holds) continue;
                    r.WaitKind = Routine.Kind.Until; r.Cond = wu.Cond; _frame.Add(r); return;
                case WaitWhile ww:
                    if (!Holds(r, ww.Cond, out holds)) return;
                    if (!holds) continue;
                    r.WaitKind = Routine.Kind.While; r.Cond = ww.Cond; _frame.Add(r); return;
                case IEnumerator nested:
                    r.Stack.Push(nested); continue;
                case Routine other:
                    if (!other.Running) continue;
                    r.WaitKind = Routine.Kind.Join; r.JoinOn = other; _frame.Add(r); return;
                default:
                    r.WaitKind = Routine.Kind.Frame; r.QueuedFrame = _world.Time.FrameCount; _frame.Add(r); return;
            }
        }
    }

    /// <summary>Whether the routine may resume now; a wait condition that throws ends the routine.</summary>
    private bool Ready(Routine r)
    {
        bool holds;
        switch (r.WaitKind)
        {
            case Routine.Kind.Frame: return r.QueuedFrame != _world.Time.FrameCount;
            case Routine.Kind.Seconds: return _world.Time.TimeD >= r.ResumeAt - 1e-7;
            case Routine.Kind.Realtime: return _world.Time.UnscaledTimeD >= r.ResumeAt - 1e-7;
            case Routine.Kind.Until: return Holds(r, r.Cond!, out holds) && holds;
            case Routine.Kind.While: return Holds(r, r.Cond!, out holds) && !holds;
            case Routine.Kind.Join: return !r.JoinOn!.Running;
            default: return true;
        }
    }

    private void ResumeList(SystemList<Routine> list, bool checkReady)
    {
        if (list.Count == 0) return;
        foreach (var r in list)
        {
            if (!r.Running) continue;
            if (checkReady && !Ready(r))
            {
                if (!r.Running) list.Remove(r);   // its condition threw
                continue;
            }
            list.Remove(r);
            Advance(r);
        }
    }

    internal void ResumeFrame() => ResumeList(_frame, true);
    internal void ResumeFixed() => ResumeList(_fixed, false);
    internal void ResumeEndOfFrame() => ResumeList(_endOfFrame, false);
}
