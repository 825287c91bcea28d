/*
 * Steps the state machine of an animator, one layer after another. Within a layer, Evaluate leads
 * to EvaluateLayer, which moves the clip times, fires clip events, advances a running cross-fade,
 * updates the state behaviours and finally looks for a transition to start. Enter and exit calls
 * are queued in the pending list of the layer and delivered by Flush. Events and behaviours are
 * game code that may switch states in the middle of a step, so the serial of the layer is compared
 * after such calls and the rest of the step is dropped when it has changed.
 */
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Engine;

// Animator: stepping the layers, transitions, clip events and state behaviours.
public sealed partial class Animator
{
    // ---------------- evaluation ----------------
    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds (the system calls this once a frame).</summary>
    public void Update(float deltaTime) => Evaluate(deltaTime);

    /// <summary>
    /// A step with dt or speed at zero still runs the layers: time stands still, but behaviours are
    /// updated and transitions can start.
    /// </summary>
    internal void Evaluate(float dt)
    {
        if (_controller == null) return;
        SyncLayers();
        float adt = dt * speed;
        for (int i = 0; i < _layers.Length; i++) EvaluateLayer(_layers[i], adt);
    }

    private void EvaluateLayer(Layer l, float adt)
    {
        Flush(l);
        if (l.cur == null) return;
        // Read after the first Flush, so changes made by those callbacks count as the starting
        // point and not as an interruption.
        int serial = l.serial;

        var src = l.cur;
        // Normalized time counts clip lengths and is not wrapped here: 3 seconds into a 2 second
        // clip is 1.5, the middle of the second pass. Passes needs this running count to find loop
        // points.
        double prevN = l.curTime / src.SafeLength;
        l.curTime += adt * src.speed * SpeedMultiplier(src);
        double curN = l.curTime / src.SafeLength;
        bool srcFresh = l.curFresh;
        l.curFresh = false;
        // A paused step fires nothing, except for a fresh state, whose events at the start time
        // are still due.
        if (adt != 0f || srcFresh) FireEvents(src, prevN, curN, srcFresh);
        // A receiver may have switched the state, which makes src and its times stale. The
        // callbacks it queued are delivered and the step ends.
        if (l.serial != serial || l.cur == null) { Flush(l); return; }

        bool completed = false;
        if (l.next != null)
        {
            var nx = l.next;
            double nPrev = l.nextTime / nx.SafeLength;
            l.nextTime += adt * nx.speed * SpeedMultiplier(nx);
            bool nFresh = l.nextFresh;
            l.nextFresh = false;
            if (adt != 0f || nFresh) FireEvents(nx, nPrev, l.nextTime / nx.SafeLength, nFresh);
            if (l.serial != serial) { Flush(l); return; }
            if (l.next != null)
            {
                // The fade runs on animator time, so speed 2 halves its length, and it stands
                // still when time runs backwards. A fade of 0.25 seconds in steps of 0.1 ends on
                // the third step; one of length 0 ends on its first.
                if (adt > 0f) l.fadeElapsed += adt;
                if (l.fadeElapsed >= l.fadeDuration)
                {
                    // The exit is queued while cur still names the old state. The incoming state
                    // has already had its first interval of events, so it must not become fresh
                    // again.
                    l.QueueExit(l.cur);
                    l.cur = l.next; l.curTime = l.nextTime; l.curFresh = false;
                    l.next = null;
                    completed = true;
                }
            }
        }

        Flush(l);
        if (l.serial != serial || l.cur == null) return;
        // During a cross-fade both states get their update, the outgoing one first.
        CallUpdate(l, l.cur, l.curTime);
        if (l.next != null) CallUpdate(l, l.next, l.nextTime);
        if (l.serial != serial || l.cur == null) { Flush(l); return; }

        CheckTransitions(l, prevN, curN, srcFresh, completed);
        Flush(l);
    }

    /// <summary>
    /// The first transition that fits wins, with the any-state list tried before the list of the
    /// current state. Nothing starts in the step that completes a fade, because prevN and curN
    /// still belong to the state just left.
    /// </summary>
    private void CheckTransitions(Layer l, double prevN, double curN, bool srcFresh, bool completed)
    {
        // a running cross-fade is not interrupted by transitions (only by calls from code)
        if (l.next != null || completed || l.cur == null) return;
        foreach (var t in l.def.anyStateTransitions)
        {
            var dest = Destination(l, t);
            if (dest == null) continue;
            // Without this check, an any-state transition whose conditions stay true would restart
            // its own state again and again.
            if (dest == l.cur && !t.canTransitionToSelf) continue;
            if (!ConditionsHold(t)) continue;
            Fire(l, t, dest, true);
            return;
        }
        var cur = l.cur;
        foreach (var t in cur.transitions)
        {
            if (t.hasExitTime && !ExitReached(cur, t.exitTime, prevN, curN, srcFresh)) continue;
            if (!ConditionsHold(t)) continue;
            var dest = Destination(l, t);
            if (dest == null) continue;
            Fire(l, t, dest, false);
            return;
        }
    }

    private void Fire(Layer l, AnimatorStateTransition t, AnimatorState dest, bool anyState)
    {
        // Triggers are used up only here, once the transition is certain to start, so one that was
        // tested in vain stays set.
        ConsumeTriggers(t);
        // A duration that is not fixed is a share of the current clip: 0.25 of a 2 second clip
        // fades for 0.5 seconds.
        float seconds = t.hasFixedDuration ? t.duration : t.duration * (l.cur?.SafeLength ?? 0f);
        FadeTo(l, dest, seconds, t.offset, anyState);
    }

    /// <summary>
    /// An exit transition leads back to the default state of the layer. A null result means there
    /// is nowhere to go, and the caller moves on to the next transition; a name that is not found
    /// is also reported through Missing.
    /// </summary>
    private AnimatorState? Destination(Layer l, AnimatorStateTransition t)
    {
        if (t.isExit) return l.def.defaultState;
        if (t.destinationStateName == null) return null;
        var s = l.def.Find(t.destinationStateName);
        if (s == null) Missing(t.destinationStateName, l.index);
        return s;
    }

    /// <summary>
    /// A looping state offers its exit only in the step that crosses the point: with exit time
    /// 0.75, going from 1.7 to 1.8 passes, but 1.8 to 1.9 does not and has to wait for 2.75. A
    /// state that does not loop keeps the exit open once reached.
    /// </summary>
    private static bool ExitReached(AnimatorState s, float exitTime, double prevN, double curN, bool inclusive) =>
        s.loop ? Passes(prevN, curN, exitTime, inclusive) > 0 : curN >= exitTime - 1e-7;

    /// <summary>How many of the points p + k (k = 0, 1, ...) lie in (prev, cur], or [prev, cur] when inclusive.</summary>
    private static int Passes(double prev, double cur, double p, bool inclusive)
    {
        const double eps = 1e-7;
        // A point at prev was counted by the step before, so it is left out unless inclusive; eps
        // absorbs rounding at both ends. From 0.9 to 2.1 with p = 0, kMin is 1 and kMax is 2, so
        // two passes count.
        double kMin = inclusive ? Math.Ceiling(prev - p - eps) : Math.Floor(prev - p + eps) + 1;
        double kMax = Math.Floor(cur - p + eps);
        if (kMin < 0) kMin = 0;
        // The cap of 8 limits the events sent after one very long step.
        return kMax < kMin ? 0 : (int)Math.Min(8, kMax - kMin + 1);
    }

    private bool ConditionsHold(AnimatorStateTransition t)
    {
        // All conditions must hold, and a transition without conditions passes at once.
        foreach (var c in t.conditions)
        {
            float v = Value(c.parameterHash);
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => (int)MathF.Round(v) == (int)MathF.Round(c.threshold),
                AnimatorConditionMode.NotEqual => (int)MathF.Round(v) != (int)MathF.Round(c.threshold),
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        // Only triggers tested with If are reset; a bool in the same list keeps its value.
        foreach (var c in t.conditions)
            if (c.mode == AnimatorConditionMode.If && _params.TryGetValue(c.parameterHash, out var p) && p.type == AnimatorControllerParameterType.Trigger)
                p.value = 0f;
    }

    /// <summary>Sends every event whose clip time lies in (prev, cur] — [prev, cur] on the first frame of the
    /// state — once per loop pass for looping states, once in all for the others.</summary>
    private void FireEvents(AnimatorState s, double prev, double cur, bool inclusive)
    {
        // Time running backwards sends no events.
        if (!fireEvents || s.events.Count == 0 || cur < prev || Node == null) return;
        for (int i = 0; i < s.events.Count; i++)
        {
            var e = s.events[i];
            double p = e.NormalizedIn(s);
            // The time of a state that does not loop can run past its end, so the range is cut at
            // p + 0.5 to leave only the first point. For p = 0.1, a step from 0.9 to 1.2 would
            // otherwise send the event again at 1.1.
            if (s.loop)
            {
                int count = Passes(prev, cur, p, inclusive);
                for (int k = 0; k < count; k++) Send(e);
            }
            else if (Passes(prev, Math.Min(cur, p + 0.5), p, inclusive) > 0) Send(e);
        }
    }

    private void Send(AnimationEvent e)
    {
        bool received = false;
        Guard(() => received = Node.SendMessage(e.functionName, e.parameter, Node.World));
        if (!received && _controller != null && _controller.FirstWarning("event:" + e.functionName))
            Log.Warn($"Animator on '{NodeName}': animation event '{e.functionName}' has no receiver");
    }

    // the closures live in separate methods so the common no-behaviour path allocates nothing
    private void CallUpdate(Layer l, AnimatorState s, double time)
    {
        if (s.behaviours.Count != 0) CallUpdateNow(l, s, time);
    }

    private void CallUpdateNow(Layer l, AnimatorState s, double time)
    {
        var info = Info(l, s, time);
        // Iterates over a copy, so a behaviour may change the list while it is being called.
        foreach (var b in s.behaviours.ToArray()) Guard(() => b.OnStateUpdate(this, info, l.index));
    }

    private void Flush(Layer l)
    {
        // Callbacks can queue further changes, which the loop picks up as new batches. The limit
        // of 32 keeps states that switch each other on entry from looping forever; what is left
        // waits for the next Flush.
        int guard = 0;
        while (l.pending.Count > 0 && guard++ < 32)
        {
            var batch = l.pending.ToArray();
            l.pending.Clear();
            // exits before enters, so a state left and entered in one step sees them in order
            foreach (var (s, enter) in batch) if (!enter) Call(l, s, false);
            foreach (var (s, enter) in batch) if (enter) Call(l, s, true);
        }
    }

    private void Call(Layer l, AnimatorState s, bool enter)
    {
        if (s.behaviours.Count != 0) CallNow(l, s, enter);
    }

    private void CallNow(Layer l, AnimatorState s, bool enter)
    {
        // A state that is no longer playing, such as the one left at the end of a fade, is
        // reported with time 0.
        double time = s == l.cur ? l.curTime : s == l.next ? l.nextTime : 0;
        var info = Info(l, s, time);
        foreach (var b in s.behaviours.ToArray())
            Guard(() => { if (enter) b.OnStateEnter(this, info, l.index); else b.OnStateExit(this, info, l.index); });
    }

    /// <summary>Events and state behaviours are game code: each call goes through the world's guard.</summary>
    private void Guard(Action a)
    {
        var w = Node?.World;
        if (w != null) { w.Guard((a, self: this), static s => s.a(), static s => $"Animator on '{s.self.NodeName}'"); return; }
        // Without a world, exceptions reach the caller. One wrapped by a reflection call is
        // unwrapped and thrown on with its own stack trace.
        try { a(); }
        catch (TargetInvocationException tie) when (tie.InnerException != null) { ExceptionDispatchInfo.Capture(tie.InnerException).Throw(); }
    }

    // ---------------- runtime types ----------------
    private sealed class Param
    {
        public readonly AnimatorControllerParameterType type;
        /// <summary>
        /// One float carries the value whatever the type: If treats anything but 0 as true, and
        /// Equals rounds before comparing.
        /// </summary>
        public float value, velocity;
        public Param(AnimatorControllerParameterType t, float v) { type = t; value = v; }
    }

    private sealed class Layer
    {
        public readonly AnimatorControllerLayer def;
        public readonly int index;
        /// <summary>
        /// With cur null the layer plays nothing; next is set only while a cross-fade runs.
        /// </summary>
        public AnimatorState? cur, next;
        public double curTime, nextTime;          // clip seconds
        public bool curFresh, nextFresh;          // not advanced yet: events at the start time fire
        public float fadeDuration, fadeElapsed;
        public bool fadeFromAny;
        public float weight = 1f;
        /// <summary>
        /// Compared before and after game code runs; a difference means the layer was switched
        /// meanwhile.
        /// </summary>
        public int serial;
        public readonly List<(AnimatorState s, bool enter)> pending = new();

        public Layer(AnimatorControllerLayer def, int index) { this.def = def; this.index = index; }

        /// <summary>
        /// The zero duration case avoids a division by zero and counts as fully faded; 0.1 of 0.4
        /// seconds gives 0.25.
        /// </summary>
        public float FadeProgress => next == null ? 0f : fadeDuration <= 0f ? 1f : MathUtil.Clamp01(fadeElapsed / fadeDuration);
        public void QueueEnter(AnimatorState s) => pending.Add((s, true));
        public void QueueExit(AnimatorState s) => pending.Add((s, false));
    }
}
