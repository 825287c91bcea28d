using System.Numerics;
using Engine;

namespace FR;

/// <summary>Poses the mechanical dinosaur from its animator: a stomping walk by "MoveAmount", and for each move of
/// the action layer a pose over the move's time (the jaw snapping, the tail sweeping, the pods rising, the lean of
/// a charge, the wobble of a stun, the fall of its death).</summary>
public sealed class DinoRig : Component
{
    public Animator? animator;
    public Node? body, neck, head, jaw;
    public Node[] tail = Array.Empty<Node>();
    public Node? legL, legR, shinL, shinR, armL, armR;
    public Node[] pods = Array.Empty<Node>();

    private float _phase;
    private Vector3 _bodyHome = new(0, 3.3f, 0);
    private bool _homeTaken;

    /// <summary>The move shown last (for tests and the window check).</summary>
    public string Showing { get; private set; } = "";

    private static Quaternion R(float x, float y, float z) => MathUtil.Euler(x, y, z);

    public override void LateUpdate()
    {
        var a = animator;
        if (a == null || body == null) return;
        if (!_homeTaken) { _bodyHome = body.LocalPosition; _homeTaken = true; }
        float dt = Time.deltaTime;
        float move = MathUtil.Clamp01(a.GetFloat("MoveAmount"));
        var info = a.GetCurrentAnimatorStateInfo(1);
        string state = info.name;
        float t = info.loop ? info.normalizedTime % 1f : MathUtil.Clamp01(info.normalizedTime);
        Showing = state;

        // the walk
        bool charging = state == "Charge" && t > 0.25f;
        float rate = charging ? 14f : 6f * move;
        _phase += dt * rate;
        float stride = (charging ? 32f : 22f) * (charging ? 1f : move);
        float s = MathF.Sin(_phase);
        float bob = MathF.Abs(MathF.Cos(_phase)) * 0.18f * (charging ? 1f : move);

        float bodyPitch = 0f, bodyYaw = 0f, bodyRoll = 0f, sink = 0f;
        float neckPitch = 0f, headPitch = 0f, jawOpen = 4f, tailYaw = MathF.Sin(Time.time * 1.6f) * 6f, tailPitch = 0f;
        float armSwing = 0f, podTilt = 0f, shake = 0f;

        switch (state)
        {
            case "Bite":
                neckPitch = Peak(t, 0.5f) * 30f - Ease(t, 0f, 0.35f) * 10f;
                jawOpen = 4f + 40f * Ease(t, 0.1f, 0.45f) * (1f - Ease(t, 0.48f, 0.56f));
                bodyPitch = Peak(t, 0.5f) * 6f;
                break;
            case "TailAttack":
                float sweep = MathF.Sin(MathUtil.Clamp01(t) * MathF.PI * 2f);
                bodyYaw = -sweep * 35f;
                tailYaw = sweep * 60f;
                break;
            case "SlashAttack":
                armSwing = -100f * Ease(t, 0.1f, 0.45f) * (1f - Ease(t, 0.55f, 0.9f));
                bodyYaw = 15f * Peak(t, 0.5f);
                break;
            case "Barrage":
            case "Burst":
                podTilt = -35f * Ease(t, 0f, 0.15f) * (1f - Ease(t, 0.85f, 1f));
                bodyPitch = -6f * Ease(t, 0f, 0.15f);
                shake = 0.8f;
                break;
            case "Charge":
                bodyPitch = t < 0.3f ? -10f * Ease(t, 0f, 0.3f) : 14f;
                neckPitch = t < 0.3f ? -20f : 25f;
                jawOpen = 20f;
                break;
            case "Beam":
                neckPitch = 18f;
                jawOpen = 35f;
                shake = 0.5f;
                break;
            case "Roar":
                neckPitch = -35f * Peak(t, 0.35f);
                jawOpen = 4f + 45f * Peak(t, 0.35f);
                shake = 1.5f * Peak(t, 0.35f);
                break;
            case "Stunned":
                neckPitch = 30f;
                headPitch = MathF.Sin(Time.time * 8f) * 12f;
                bodyRoll = MathF.Sin(Time.time * 4f) * 6f;
                jawOpen = 15f;
                break;
            case "Die":
                bodyRoll = 80f * Ease(t, 0.05f, 0.6f);
                sink = 1.6f * Ease(t, 0.05f, 0.6f);
                neckPitch = 25f * Ease(t, 0f, 0.6f);
                jawOpen = 25f;
                stride = 0f;
                bob = 0f;
                break;
        }

        float wobble = shake > 0f ? MathF.Sin(Time.time * 40f) * shake : 0f;
        body.LocalPosition = _bodyHome + new Vector3(0, bob - sink, 0);
        body.LocalRotation = R(bodyPitch + wobble, bodyYaw, bodyRoll);
        if (neck != null) neck.LocalRotation = R(neckPitch, 0, 0);
        if (head != null) head.LocalRotation = R(headPitch, 0, 0);
        if (jaw != null) jaw.LocalRotation = R(jawOpen, 0, 0);
        for (int i = 0; i < tail.Length; i++)
            tail[i].LocalRotation = R(tailPitch + 4f, tailYaw * (0.5f + 0.35f * i), 0);
        if (legL != null) legL.LocalRotation = R(s * stride, 0, 0);
        if (legR != null) legR.LocalRotation = R(-s * stride, 0, 0);
        if (shinL != null) shinL.LocalRotation = R(MathF.Max(0f, -s) * stride * 0.8f, 0, 0);
        if (shinR != null) shinR.LocalRotation = R(MathF.Max(0f, s) * stride * 0.8f, 0, 0);
        if (armL != null) armL.LocalRotation = R(-20f + MathF.Sin(Time.time * 2f) * 5f, 0, 0);
        if (armR != null) armR.LocalRotation = R(-20f + armSwing, 0, 0);
        foreach (var p in pods) p.LocalRotation = R(podTilt, 0, 0);
    }

    /// <summary>0 before <paramref name="from"/>, 1 after <paramref name="to"/>, smooth between.</summary>
    private static float Ease(float t, float from, float to)
    {
        float x = MathUtil.Clamp01((t - from) / MathF.Max(1e-4f, to - from));
        return x * x * (3f - 2f * x);
    }

    /// <summary>Rises to 1 at <paramref name="at"/> and falls back to 0 at the end.</summary>
    private static float Peak(float t, float at) => t < at ? Ease(t, 0f, at) : 1f - Ease(t, at, 1f);
}
