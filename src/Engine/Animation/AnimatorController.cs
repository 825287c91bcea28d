using System.Diagnostics.CodeAnalysis;
namespace Engine;

[SuppressMessage("Naming", "CA1720", Justification = "the parameter kinds of the animator API")]
public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A parameter declared by a controller, with its default value.</summary>
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
    public int nameHash => Animator.StringToHash(name);
}

/// <summary>A call made at a clip time: <see cref="functionName"/> is sent to every component of the
/// animator's node, with <see cref="parameter"/> as its argument when one is given.</summary>
public sealed class AnimationEvent
{
    /// <summary>Clip time, normalised (0..1) when <see cref="normalized"/>, otherwise seconds.</summary>
    public float time;
    public bool normalized = true;
    public string functionName = "";
    public object? parameter;

    internal float NormalizedIn(AnimatorState s) => normalized ? time : time / s.SafeLength;
}

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold)
{
    internal readonly int parameterHash = Animator.StringToHash(parameter);
}

/// <summary>A transition out of a state (or out of Any State). It fires when every condition holds and,
/// with <see cref="hasExitTime"/>, once the source reaches <see cref="exitTime"/> (normalised).</summary>
public sealed class AnimatorStateTransition
{
    /// <summary>Target state; ignored for exit transitions, which go to the layer's default state.</summary>
    public string? destinationStateName;
    public bool isExit;
    /// <summary>Blend time: seconds with <see cref="hasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float duration = 0.1f;
    public bool hasFixedDuration = true;
    public bool hasExitTime;
    public float exitTime = 1f;
    /// <summary>Normalised start time in the destination.</summary>
    public float offset;
    /// <summary>Any-state transitions only: may fire while the destination is already playing.</summary>
    public bool canTransitionToSelf;
    public readonly List<AnimatorCondition> conditions = new();

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Bool true, or trigger set (the trigger is consumed when the transition fires).</summary>
    public AnimatorStateTransition If(string parameter) => AddCondition(AnimatorConditionMode.If, 0, parameter);
    public AnimatorStateTransition IfNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0, parameter);
    public AnimatorStateTransition When(string parameter, bool value) => value ? If(parameter) : IfNot(parameter);
    public AnimatorStateTransition Greater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);
    public AnimatorStateTransition Less(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);
    public AnimatorStateTransition Equal(string parameter, int value) => AddCondition(AnimatorConditionMode.Equals, value, parameter);
    public AnimatorStateTransition NotEqual(string parameter, int value) => AddCondition(AnimatorConditionMode.NotEqual, value, parameter);

    public AnimatorStateTransition WithExitTime(float normalizedExitTime)
    {
        hasExitTime = true; exitTime = normalizedExitTime; return this;
    }

    public AnimatorStateTransition WithDuration(float value, bool fixedSeconds = true)
    {
        duration = value; hasFixedDuration = fixedSeconds; return this;
    }

    public AnimatorStateTransition WithOffset(float normalizedOffset) { offset = normalizedOffset; return this; }
}

/// <summary>A named state of a layer: the clip it plays (length, loop), its speed, events, behaviours and
/// outgoing transitions. A state object may be shared by several layers of one controller.</summary>
public sealed class AnimatorState
{
    public readonly string name;
    public readonly int nameHash;
    /// <summary>Clip duration in seconds.</summary>
    public float length;
    public bool loop;
    public float speed = 1f;
    /// <summary>Float parameter multiplying <see cref="speed"/> (1 while the parameter is unset).</summary>
    public string? speedParameter;
    public string? tag;
    /// <summary>Name of the motion shown for this state (defaults to the state name); puppets pose by it.</summary>
    public string? motion;
    /// <summary>1D/2D blend: the shown motion moves from <see cref="blendFrom"/> to <see cref="blendTo"/> as the
    /// parameter (or the length of the (x, y) pair) goes from 0 to 1.</summary>
    public string? blendParameter, blendParameterY, blendFrom, blendTo;
    public readonly List<AnimationEvent> events = new();
    public readonly List<StateMachineBehaviour> behaviours = new();
    public readonly List<AnimatorStateTransition> transitions = new();

    /// <summary>Cached pose lookup used by the puppet layer (-1: not resolved yet).</summary>
    internal int poseId = -1, blendFromPose = -1, blendToPose = -1;

    public AnimatorState(string name, float length = 1f, bool loop = true)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.length = length;
        this.loop = loop;
    }

    internal float SafeLength => length > 1e-4f ? length : 1e-4f;
    public string motionName => motion ?? name;

    public AnimatorState AddEvent(float time, string method, object? parameter = null, bool normalized = true)
    {
        events.Add(new AnimationEvent { time = time, functionName = method, parameter = parameter, normalized = normalized });
        return this;
    }

    public AnimatorState AddBehaviour(StateMachineBehaviour b) { behaviours.Add(b); return this; }

    public AnimatorStateTransition AddTransition(string destination, float duration = 0.1f)
    {
        var t = new AnimatorStateTransition { destinationStateName = destination, duration = duration };
        transitions.Add(t);
        return t;
    }

    public AnimatorStateTransition AddExitTransition(float exitTime = 1f, float duration = 0.1f)
    {
        var t = new AnimatorStateTransition { isExit = true, duration = duration, hasExitTime = true, exitTime = exitTime };
        transitions.Add(t);
        return t;
    }

    public override string ToString() => $"AnimatorState({name})";
}

/// <summary>One layer of a controller. Higher layers override lower ones with their weight; a state whose
/// motion is "Empty" shows the layers below.</summary>
public sealed class AnimatorControllerLayer
{
    public readonly string name;
    public float defaultWeight = 1f;
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorStateTransition> anyStateTransitions = new();
    private readonly Dictionary<int, AnimatorState> _byHash = new();
    private string? _defaultStateName;

    public AnimatorControllerLayer(string name) { this.name = name; }

    public string? defaultStateName
    {
        get => _defaultStateName ?? (states.Count > 0 ? states[0].name : null);
        set => _defaultStateName = value;
    }

    public AnimatorState? defaultState => defaultStateName is { } n ? Find(n) : null;

    public AnimatorState? Find(string name) => _byHash.TryGetValue(Animator.StringToHash(name), out var s) && s.name == name ? s : null;
    public AnimatorState? Find(int hash) => _byHash.TryGetValue(hash, out var s) ? s : null;

    public AnimatorState Add(AnimatorState s)
    {
        if (_byHash.TryGetValue(s.nameHash, out var old)) states.Remove(old);
        states.Add(s);
        _byHash[s.nameHash] = s;
        return s;
    }
}

/// <summary>A shareable animator definition: layers of named states, parameters and transitions. Built in
/// code with <see cref="AddState"/>, <see cref="AddEvent"/>, <see cref="AddTransition"/> and friends, or taken
/// ready-made from <see cref="Humanoid"/>.</summary>
public sealed partial class AnimatorController
{
    public string name;
    public readonly List<AnimatorControllerLayer> layers = new();
    public readonly List<AnimatorControllerParameter> parameters = new();

    private readonly HashSet<string> _warned = new();

    public AnimatorController(string name = "Controller")
    {
        this.name = name;
        layers.Add(new AnimatorControllerLayer("Base Layer"));
    }

    public int AddLayer(string layerName, float weight = 1f)
    {
        layers.Add(new AnimatorControllerLayer(layerName) { defaultWeight = weight });
        return layers.Count - 1;
    }

    public AnimatorControllerLayer Layer(int index)
    {
        while (layers.Count <= index) layers.Add(new AnimatorControllerLayer("Layer " + layers.Count));
        return layers[index];
    }

    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < layers.Count; i++) if (layers[i].name == layerName) return i;
        return -1;
    }

    // ---------------- parameters ----------------
    public AnimatorControllerParameter AddParameter(string paramName, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        parameters.RemoveAll(p => p.name == paramName);
        var p = new AnimatorControllerParameter
        {
            name = paramName,
            type = type,
            defaultFloat = defaultValue,
            defaultInt = (int)defaultValue,
            defaultBool = defaultValue != 0f,
        };
        parameters.Add(p);
        return p;
    }

    public AnimatorController AddBool(string n, bool def = false) { AddParameter(n, AnimatorControllerParameterType.Bool, def ? 1 : 0); return this; }
    public AnimatorController AddFloat(string n, float def = 0f) { AddParameter(n, AnimatorControllerParameterType.Float, def); return this; }
    public AnimatorController AddInt(string n, int def = 0) { AddParameter(n, AnimatorControllerParameterType.Int, def); return this; }
    public AnimatorController AddTrigger(string n) { AddParameter(n, AnimatorControllerParameterType.Trigger); return this; }

    // ---------------- states ----------------
    /// <summary>Adds (or redefines) a state. The first state of a layer is its default state.</summary>
    public AnimatorState AddState(string stateName, float duration = 1f, bool loop = true, int layer = 0)
    {
        var l = Layer(layer);
        var existing = l.Find(stateName);
        if (existing != null) { existing.length = duration; existing.loop = loop; return existing; }
        return l.Add(new AnimatorState(stateName, duration, loop));
    }

    /// <summary>A state that blends two motions by a float parameter (0 = <paramref name="from"/>, 1 = <paramref name="to"/>).</summary>
    public AnimatorState AddBlendState(string stateName, string parameter, string from, string to, float duration = 1f, int layer = 0)
    {
        var s = AddState(stateName, duration, true, layer);
        s.blendParameter = parameter; s.blendFrom = from; s.blendTo = to;
        return s;
    }

    public void SetDefaultState(string stateName, int layer = 0) => Layer(layer).defaultStateName = stateName;

    public AnimatorState? FindState(string stateName, int layer = 0) =>
        layer >= 0 && layer < layers.Count ? layers[layer].Find(stateName) : null;

    /// <summary>Every distinct state object with that name (layer -1: all layers).</summary>
    public List<AnimatorState> FindStates(string stateName, int layer = -1)
    {
        var l = new List<AnimatorState>();
        for (int i = 0; i < layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = layers[i].Find(stateName);
            if (s != null && !l.Contains(s)) l.Add(s);
        }
        return l;
    }

    private List<AnimatorState> StatesOrThrow(string stateName, int layer)
    {
        var l = FindStates(stateName, layer);
        if (l.Count == 0) throw new ArgumentException($"controller '{name}' has no state '{stateName}'");
        return l;
    }

    /// <summary>Adds an event at <paramref name="time"/> (normalised unless <paramref name="normalized"/> is false).</summary>
    public AnimatorController AddEvent(string state, float time, string method, object? parameter = null, bool normalized = true, int layer = -1)
    {
        foreach (var s in StatesOrThrow(state, layer)) s.AddEvent(time, method, parameter, normalized);
        return this;
    }

    public AnimatorController AddBehaviour(string state, StateMachineBehaviour behaviour, int layer = -1)
    {
        foreach (var s in StatesOrThrow(state, layer)) s.AddBehaviour(behaviour);
        return this;
    }

    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/>; with an exit time it waits for
    /// the source to reach it. Add conditions on the returned transition.</summary>
    public AnimatorStateTransition AddTransition(string from, string to, float duration = 0.1f, float? exitTime = null, int layer = 0)
    {
        var src = FindState(from, layer) ?? throw new ArgumentException($"controller '{name}' has no state '{from}' on layer {layer}");
        if (FindState(to, layer) == null) throw new ArgumentException($"controller '{name}' has no state '{to}' on layer {layer}");
        var t = src.AddTransition(to, duration);
        if (exitTime.HasValue) t.WithExitTime(exitTime.Value);
        return t;
    }

    public AnimatorStateTransition AddAnyStateTransition(string to, float duration = 0.1f, int layer = 0)
    {
        if (FindState(to, layer) == null) throw new ArgumentException($"controller '{name}' has no state '{to}' on layer {layer}");
        var t = new AnimatorStateTransition { destinationStateName = to, duration = duration };
        Layer(layer).anyStateTransitions.Add(t);
        return t;
    }

    /// <summary>When <paramref name="from"/> reaches <paramref name="exitTime"/>, go back to the layer's default state.</summary>
    public AnimatorStateTransition AddExitTransition(string from, float exitTime = 1f, float duration = 0.1f, int layer = 0)
    {
        var src = FindState(from, layer) ?? throw new ArgumentException($"controller '{name}' has no state '{from}' on layer {layer}");
        return src.AddExitTransition(exitTime, duration);
    }

    /// <summary>True the first time a name is reported (missing states, missing event receivers).</summary>
    internal bool FirstWarning(string key)
    {
        lock (_warned) return _warned.Add(key);
    }

    internal void ClearWarnings()
    {
        lock (_warned) _warned.Clear();
    }

    public override string ToString() => $"AnimatorController({name})";
}
