/*
 * Keeps the playback state of one animator and changes it when game code asks. A play or fade
 * request passes through Resolve, which calls Ready to bring the layer array up to date and then
 * looks up the layer and state; the request ends in PlayNow or FadeTo. Those two rewrite the
 * layer's current and next state, queue enter and exit notices and raise its serial, which the
 * internal Layer accessors expose. Parameters sit in a dictionary of floats keyed by name hash,
 * whatever their declared type. A controller must be assigned first: until then playback requests
 * are dropped and state queries return default values.
 */
namespace Engine;

/// <summary>Plays an <see cref="AnimatorController"/>: per layer a current state and, during a cross-fade, a
/// next state; parameters; transitions; clip events sent to the node's components; state behaviours.
/// Evaluated once a frame by the <see cref="AnimationSystem"/> (after Update and routines, before LateUpdate).
/// Play / CrossFade take effect at once: the state info reports the new state straight after the call.</summary>
public sealed partial class Animator : Component
{
    private AnimatorController? _controller;
    /// <summary>
    /// Runtime state, index for index with the controller's layers. SyncLayers replaces the array
    /// when the layer count changes, so fetch it again after Ready instead of holding on to it.
    /// </summary>
    private Layer[] _layers = Array.Empty<Layer>();
    /// <summary>
    /// Keyed by StringToHash of the name. Setters add entries the controller never declared, so
    /// this can hold more than the controller's own list.
    /// </summary>
    private readonly Dictionary<int, Param> _params = new();
    private bool _warnedNoController;

    /// <summary>Playback speed of every layer (0 pauses, cross-fades included).</summary>
    public float speed = 1f;
    /// <summary>Kept for the game's code; the animator never moves its node.</summary>
    public bool applyRootMotion;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>When false, clip events are not sent.</summary>
    public bool fireEvents = true;

    public bool enabled { get => Enabled; set => Enabled = value; }

    public AnimatorController? controller
    {
        get => _controller;
        // Assigning resets playback and parameters even when the value is the controller already
        // in use.
        set { _controller = value; Rebind(); }
    }

    public AnimatorController? runtimeAnimatorController { get => controller; set => controller = value; }

    public bool isInitialized => _controller != null && _layers.Length > 0;
    public int layerCount => _layers.Length;
    public int parameterCount => _params.Count;
    /// <summary>
    /// Builds a new array on each read while a controller is set, but the elements are the
    /// controller's own objects, so editing one changes the shared definition. Values set at run
    /// time do not show here.
    /// </summary>
    public AnimatorControllerParameter[] parameters => _controller?.parameters.ToArray() ?? Array.Empty<AnimatorControllerParameter>();

    // ---------------- hashing ----------------
    /// <summary>FNV-1a hash of a state or parameter name.</summary>
    public static int StringToHash(string name)
    {
        // The multiplication is meant to wrap at 32 bits, so overflow checking must stay off. Half
        // of the range turns negative in the cast, so a negative hash is a normal result.
        unchecked
        {
            uint h = 2166136261;
            // Mixes in whole UTF-16 units, not bytes. "a" gives 0xE40C292C, which is -468965076 as
            // an int. Case matters, and controller states and parameters use this same function,
            // so a change here must apply to both sides.
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // ---------------- lifecycle ----------------
    public override void OnEnable() => JoinSystem(static (AnimationSystem s) => s.Animators);
    public override void OnDisable() => LeaveSystem(static (AnimationSystem s) => s.Animators);

    /// <summary>Resets every layer to its default state at time 0 and every parameter to its default.</summary>
    public void Rebind()
    {
        _params.Clear();
        // Emptying the array first makes SyncLayers build fresh layers; otherwise it would keep
        // the old ones and their playing states. Without a controller the animator is left with no
        // layers and no parameters.
        _layers = Array.Empty<Layer>();
        if (_controller == null) return;
        foreach (var p in _controller.parameters)
        {
            // Every type is stored as a float: a bool becomes 1 or 0, and a trigger takes the last
            // arm and starts unset.
            float v = p.type switch
            {
                AnimatorControllerParameterType.Float => p.defaultFloat,
                AnimatorControllerParameterType.Int => p.defaultInt,
                AnimatorControllerParameterType.Bool => p.defaultBool ? 1 : 0,
                _ => 0,
            };
            _params[p.nameHash] = new Param(p.type, v);
        }
        SyncLayers();
    }

    /// <summary>
    /// Matches the runtime layers to the controller's count, so layers added to the controller
    /// after binding appear at the next Ready call. Going from 1 layer to 3 keeps layer 0 with its
    /// state and time and creates 1 and 2; a lower count drops the tail. Only the count is
    /// compared.
    /// </summary>
    private void SyncLayers()
    {
        var c = _controller;
        if (c == null || _layers.Length == c.layers.Count) return;
        var old = _layers;
        _layers = new Layer[c.layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            if (i < old.Length) { _layers[i] = old[i]; continue; }
            var def = c.layers[i];
            // The first layer starts at full weight whatever its defaultWeight says; the others
            // use theirs.
            var l = new Layer(def, i) { weight = i == 0 ? 1f : def.defaultWeight };
            var s = def.defaultState;
            // A layer without a default state keeps a null current state, which the query and fade
            // methods have to allow for.
            if (s != null) { l.cur = s; l.curTime = 0; l.curFresh = true; l.QueueEnter(s); }
            _layers[i] = l;
        }
    }

    // ---------------- playback control ----------------
    /// <summary>Switches the layer to <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/>.
    /// With negative infinity the time is kept when the state is already playing.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (!Resolve(stateName, ref layer, out var l, out var s)) return;
        PlayNow(l, s, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f)
    {
        if (!Resolve(stateNameHash, ref layer, out var l, out var s)) return;
        PlayNow(l, s, normalizedTime);
    }

    public void PlayInFixedTime(string stateName, int layer = 0, float fixedTime = 0f)
    {
        // PlayNow expects a fraction, so seconds are divided by the state's length: 0.5 s into a 2
        // s state is 0.25. Negative infinity survives the division and still means "keep the
        // time".
        if (!Resolve(stateName, ref layer, out var l, out var s)) return;
        PlayNow(l, s, fixedTime / s.SafeLength);
    }

    /// <summary>Blends into <paramref name="stateName"/> over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (!Resolve(stateName, ref layer, out var l, out var s)) return;
        // The fraction refers to the state being left, even in the middle of a fade: 0.25 of a 2 s
        // state blends for 0.5 s. With no current state the length is 0, so FadeTo switches at
        // once.
        float srcLen = l.cur?.SafeLength ?? 0f;
        FadeTo(l, s, normalizedTransitionDuration * srcLen, normalizedTimeOffset, false);
    }

    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = 0, float normalizedTimeOffset = 0f)
    {
        if (!Resolve(stateNameHash, ref layer, out var l, out var s)) return;
        float srcLen = l.cur?.SafeLength ?? 0f;
        FadeTo(l, s, normalizedTransitionDuration * srcLen, normalizedTimeOffset, false);
    }

    /// <summary>Blends into <paramref name="stateName"/> over <paramref name="seconds"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = 0, float fixedTimeOffset = 0f)
    {
        if (!Resolve(stateName, ref layer, out var l, out var s)) return;
        // The blend time is already in seconds; only the start offset is converted, by the
        // destination's length.
        FadeTo(l, s, seconds, fixedTimeOffset / s.SafeLength, false);
    }

    public void CrossFadeInFixedTime(int stateNameHash, float seconds, int layer = 0, float fixedTimeOffset = 0f)
    {
        if (!Resolve(stateNameHash, ref layer, out var l, out var s)) return;
        FadeTo(l, s, seconds, fixedTimeOffset / s.SafeLength, false);
    }

    public bool HasState(int layer, string stateName) => StateIn(layer, stateName) != null;
    /// <summary>
    /// A hash is looked up as it stands, so the "Layer.State" form that the string overload accepts
    /// is not taken apart here.
    /// </summary>
    public bool HasState(int layer, int stateNameHash) =>
        _controller != null && layer >= 0 && layer < _controller.layers.Count && _controller.layers[layer].Find(stateNameHash) != null;

    private AnimatorState? StateIn(int layer, string stateName)
    {
        // The full name is tried before the layer prefix is removed, so a state whose own name
        // contains a dot is found first.
        if (_controller == null || layer < 0 || layer >= _controller.layers.Count) return null;
        var def = _controller.layers[layer];
        return def.Find(stateName) ?? (StripLayer(def, stateName) is { } shortName ? def.Find(shortName) : null);
    }

    /// <summary>
    /// Turns "Base Layer.Run" into "Run" for the layer "Base Layer". The length test comes first
    /// because it keeps the index in range and demands at least one character after the dot.
    /// </summary>
    private static string? StripLayer(AnimatorControllerLayer def, string path) =>
        path.Length > def.name.Length + 1 && path[def.name.Length] == '.' && path.StartsWith(def.name, StringComparison.Ordinal)
            ? path[(def.name.Length + 1)..] : null;

    /// <summary>
    /// On failure both out values are null, so callers must return at once. A negative layer means
    /// the first one that has the state; if none has it, the layer becomes 0 so that the warning
    /// names a real index.
    /// </summary>
    private bool Resolve(string stateName, ref int layer, out Layer l, out AnimatorState s)
    {
        l = null!; s = null!;
        if (!Ready()) return false;
        if (layer < 0)
        {
            for (int i = 0; i < _layers.Length; i++) if (StateIn(i, stateName) != null) { layer = i; break; }
            if (layer < 0) layer = 0;
        }
        var found = StateIn(layer, stateName);
        if (found == null || layer >= _layers.Length)
        {
            Missing(stateName, layer);
            return false;
        }
        l = _layers[layer]; s = found;
        return true;
    }

    private bool Resolve(int hash, ref int layer, out Layer l, out AnimatorState s)
    {
        l = null!; s = null!;
        if (!Ready()) return false;
        if (layer < 0)
        {
            for (int i = 0; i < _layers.Length; i++) if (_layers[i].def.Find(hash) != null) { layer = i; break; }
            if (layer < 0) layer = 0;
        }
        var found = layer < _layers.Length ? _layers[layer].def.Find(hash) : null;
        if (found == null) { Missing("#" + hash, layer); return false; }
        l = _layers[layer]; s = found;
        return true;
    }

    /// <summary>
    /// Gate for the methods that use _layers: it warns once about a missing controller, and it
    /// syncs the array before they index it.
    /// </summary>
    private bool Ready()
    {
        if (_controller == null)
        {
            if (!_warnedNoController)
            {
                _warnedNoController = true;
                Log.Warn($"Animator on '{NodeName}' has no controller");
            }
            return false;
        }
        SyncLayers();
        return _layers.Length > 0;
    }

    /// <summary>
    /// Needs a controller, so call it only after Ready has succeeded. The list of reported names
    /// belongs to the controller, so animators sharing it produce one warning per layer and state
    /// between them.
    /// </summary>
    private void Missing(string stateName, int layer)
    {
        if (_controller!.FirstWarning($"state:{layer}:{stateName}"))
            Log.Warn($"Animator on '{NodeName}': state '{stateName}' does not exist in layer {layer} of '{_controller.name}'");
    }

    private string NodeName => Node?.Name ?? "?";

    private static void PlayNow(Layer l, AnimatorState s, float normalizedTime)
    {
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // The time is kept only if the state is playing alone. If it is still fading to
            // another state, the call goes on and restarts it at 0.
            if (l.cur == s && l.next == null) return;
            normalizedTime = 0f;
        }
        // The next state was entered when its fade began, so it needs an exit as well. Exits are
        // queued before the new enter, and replaying the current state queues both for it.
        if (l.next != null) { l.QueueExit(l.next); l.next = null; }
        if (l.cur != null) l.QueueExit(l.cur);
        l.cur = s;
        // Layer times are in seconds: 0.25 of a 2 s state is stored as 0.5.
        l.curTime = normalizedTime * s.SafeLength;
        l.curFresh = true;
        l.QueueEnter(s);
        l.serial++;
    }

    private static void FadeTo(Layer l, AnimatorState dest, float seconds, float offsetNormalized, bool anyState)
    {
        // The running fade keeps its own duration and offset; the new values are ignored.
        if (l.next == dest) return;                  // already heading there
        if (seconds <= 0f || l.cur == null) { PlayNow(l, dest, offsetNormalized); return; }
        if (l.next != null)
        {
            if (dest == l.cur)
            {
                // turning back to the state we were leaving: it keeps its time, the half-entered one fades out
                (l.cur, l.next) = (l.next, l.cur);
                (l.curTime, l.nextTime) = (l.nextTime, l.curTime);
                (l.curFresh, l.nextFresh) = (l.nextFresh, l.curFresh);
                // Both states were entered earlier and neither has left, so no enter or exit is
                // queued, and the requested offset is not used.
                l.fadeDuration = seconds; l.fadeElapsed = 0f; l.fadeFromAny = anyState;
                l.serial++;
                return;
            }
            // interrupted: the state that weighs more becomes the source of the new fade
            if (l.FadeProgress >= 0.5f)
            {
                // At progress 0.6 the old source exits and the half-entered state takes its place
                // with its time; at 0.4 the half-entered state exits instead. Exactly 0.5 favours
                // the newer state.
                l.QueueExit(l.cur);
                l.cur = l.next; l.curTime = l.nextTime; l.curFresh = l.nextFresh;
            }
            else l.QueueExit(l.next);
            l.next = null;
        }
        // With no fade running, dest may be the current state itself; the two slots then hold one
        // state object with separate times.
        l.next = dest;
        l.nextTime = offsetNormalized * dest.SafeLength;
        l.nextFresh = true;
        l.fadeDuration = seconds;
        l.fadeElapsed = 0f;
        l.fadeFromAny = anyState;
        // Enter is queued when the fade starts. The current state gets no exit here because it
        // goes on playing as the source of the blend.
        l.QueueEnter(dest);
        l.serial++;
    }

    // ---------------- state queries ----------------
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!Ready() || layer < 0 || layer >= _layers.Length) return default;
        var l = _layers[layer];
        return Info(l, l.cur, l.curTime);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!Ready() || layer < 0 || layer >= _layers.Length) return default;
        var l = _layers[layer];
        return l.next == null ? default : Info(l, l.next, l.nextTime);
    }

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer)
    {
        if (!Ready() || layer < 0 || layer >= _layers.Length) return default;
        var l = _layers[layer];
        return l.next == null ? default : new AnimatorTransitionInfo(l.FadeProgress, l.fadeDuration, l.fadeFromAny);
    }

    public bool IsInTransition(int layer) => Ready() && layer >= 0 && layer < _layers.Length && _layers[layer].next != null;

    /// <summary>
    /// The division is done in double and narrowed afterwards, which keeps precision for a state
    /// that has played for long.
    /// </summary>
    private AnimatorStateInfo Info(Layer l, AnimatorState? s, double time) =>
        s == null ? default : new AnimatorStateInfo(s, l.def.name, (float)(time / s.SafeLength), SpeedMultiplier(s));

    /// <summary>Bumped whenever a layer switches state or starts a cross-fade (the puppet snapshots its pose then).</summary>
    internal int LayerSerial(int layer) => _layers[layer].serial;
    /// <summary>
    /// Unlike the public queries, the internal accessors neither sync nor check the range, so the
    /// index must be below layerCount.
    /// </summary>
    internal AnimatorState? LayerCurrent(int layer, out float normalizedTime)
    {
        var l = _layers[layer];
        normalizedTime = l.cur == null ? 0f : (float)(l.curTime / l.cur.SafeLength);
        return l.cur;
    }
    internal AnimatorState? LayerNext(int layer, out float normalizedTime, out float fade)
    {
        var l = _layers[layer];
        normalizedTime = l.next == null ? 0f : (float)(l.nextTime / l.next.SafeLength);
        fade = l.FadeProgress;
        return l.next;
    }

    // ---------------- layers ----------------
    public string GetLayerName(int layer) => _controller != null && layer >= 0 && layer < _controller.layers.Count ? _controller.layers[layer].name : "";
    /// <summary>
    /// Gives -1 both for an unknown name and when there is no controller.
    /// </summary>
    public int GetLayerIndex(string layerName) => _controller?.GetLayerIndex(layerName) ?? -1;
    public float GetLayerWeight(int layer) => Ready() && layer >= 0 && layer < _layers.Length ? _layers[layer].weight : 0f;
    public void SetLayerWeight(int layer, float weight)
    {
        if (Ready() && layer >= 0 && layer < _layers.Length) _layers[layer].weight = MathUtil.Clamp01(weight);
    }

    // ---------------- parameters ----------------
    private Param GetOrAdd(int hash, AnimatorControllerParameterType type)
    {
        // An existing entry keeps its type whichever setter is used; the type argument only
        // matters for a new one. Callers write through the returned object, so Param has to remain
        // a reference type.
        if (!_params.TryGetValue(hash, out var p)) { p = new Param(type, 0f); _params[hash] = p; }
        return p;
    }

    /// <summary>
    /// Reading an unknown parameter gives the fallback and does not create it.
    /// </summary>
    private float Value(int hash, float fallback = 0f) => _params.TryGetValue(hash, out var p) ? p.value : fallback;

    /// <summary>
    /// Also true for a parameter that exists only because a setter created it, until the next
    /// Rebind.
    /// </summary>
    public bool HasParameter(string paramName) => _params.ContainsKey(StringToHash(paramName));

    public void SetBool(string paramName, bool value) => SetBool(StringToHash(paramName), value);
    public void SetBool(int id, bool value) => GetOrAdd(id, AnimatorControllerParameterType.Bool).value = value ? 1f : 0f;
    public bool GetBool(string paramName) => GetBool(StringToHash(paramName));
    public bool GetBool(int id) => Value(id) != 0f;

    public void SetFloat(string paramName, float value) => SetFloat(StringToHash(paramName), value);
    public void SetFloat(int id, float value)
    {
        var p = GetOrAdd(id, AnimatorControllerParameterType.Float);
        // Clearing the velocity makes a later damped call start from rest instead of carrying on
        // an old movement.
        p.value = value; p.velocity = 0f;
    }

    /// <summary>Moves the float toward <paramref name="value"/>, reaching most of the way in about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string paramName, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(paramName), value, dampTime, deltaTime);
    public void SetFloat(int id, float value, float dampTime, float deltaTime)
    {
        var p = GetOrAdd(id, AnimatorControllerParameterType.Float);
        // Without damping the value is set directly, even when deltaTime is 0. With damping and no
        // elapsed time nothing changes, so a paused frame leaves the value where it was.
        if (dampTime <= 0f || deltaTime <= 0f) { if (deltaTime > 0f || dampTime <= 0f) p.value = value; return; }
        p.value = SmoothDamp(p.value, value, ref p.velocity, dampTime, deltaTime);
    }

    public float GetFloat(string paramName) => GetFloat(StringToHash(paramName));
    public float GetFloat(int id) => Value(id);

    public void SetInteger(string paramName, int value) => SetInteger(StringToHash(paramName), value);
    /// <summary>
    /// Stored as a float, so integers are exact only up to 16,777,216 in size.
    /// </summary>
    public void SetInteger(int id, int value) => GetOrAdd(id, AnimatorControllerParameterType.Int).value = value;
    public int GetInteger(string paramName) => GetInteger(StringToHash(paramName));
    /// <summary>
    /// Rounds halves to the even number, so a stored 2.5 reads as 2 and 3.5 as 4.
    /// </summary>
    public int GetInteger(int id) => (int)MathF.Round(Value(id));

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string paramName) => SetTrigger(StringToHash(paramName));
    public void SetTrigger(int id) => GetOrAdd(id, AnimatorControllerParameterType.Trigger).value = 1f;
    public void ResetTrigger(string paramName) => ResetTrigger(StringToHash(paramName));
    /// <summary>
    /// Does not create an unknown parameter, and zeroes a known one of any type.
    /// </summary>
    public void ResetTrigger(int id) { if (_params.TryGetValue(id, out var p)) p.value = 0f; }

    /// <summary>
    /// Critically damped spring step; velocity must be carried from call to call. From 0 to 1 with
    /// smoothTime 0.2 and dt 0.1: omega is 10, x is 1, exp is about 0.368, so the result is about
    /// 0.263 and the velocity about 3.68.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite for a tiny smoothing time.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Polynomial approximation of e^-x, which stays between 0 and 1 for positive x, so long
        // frames remain stable.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Catches a step that lands on or beyond the target from either side; it then stops there,
        // so the value does not swing past.
        if ((target - current > 0f) == (result > target)) { result = target; velocity = 0f; }
        return result;
    }

    private float SpeedMultiplier(AnimatorState s)
    {
        if (s.speedParameter == null) return 1f;
        // Falls back to 1, not to the 0 that Value gives, so an unknown parameter leaves the speed
        // unchanged. A declared one with default 0 does yield 0.
        return _params.TryGetValue(StringToHash(s.speedParameter), out var p) ? p.value : 1f;
    }

    internal float ParameterValue(string paramName) => Value(StringToHash(paramName));

    // ---------------- behaviours and bones ----------------
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (_controller == null) return null;
        // Searches the controller's definition in order of layer, state and behaviour, and returns
        // the first match whether or not that state is playing. The instance belongs to the
        // controller, so animators sharing it get the same object.
        foreach (var l in _controller.layers)
            foreach (var s in l.states)
                foreach (var b in s.behaviours) if (b is T t) return t;
        return null;
    }

    /// <summary>True when a puppet skeleton is driven by this animator.</summary>
    public bool isHuman => FindPuppet() != null;

    /// <summary>The named bone of the puppet this animator drives (null without a puppet).</summary>
    public Node? GetBoneTransform(HumanBodyBones bone) => FindPuppet()?.GetBone(bone);

    private Puppet? FindPuppet()
    {
        if (Node == null) return null;
        // Takes the first puppet that is driven by this animator or has no animator assigned. The
        // search runs on every call, isHuman and GetBoneTransform included, so keep the result if
        // it is needed often.
        foreach (var p in Node.GetComponentsInChildren<Puppet>(true)) if (p.DrivingAnimator == this || p.animator == null) return p;
        return null;
    }
}
