using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>A value drawn uniformly between two bounds; a single number converts to a constant range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);
    public float Sample(Random rng) => Min == Max ? Min : Min + (Max - Min) * (float)rng.NextDouble();
    public float Average => (Min + Max) * 0.5f;
    public override string ToString() => Min == Max ? Min.ToString("0.###", CultureInfo.InvariantCulture) : $"{Min:0.###}..{Max:0.###}";
}

/// <summary>How a particle is drawn: a flat square, a hard disc, a streak stretched along its
/// velocity, or a soft puff.</summary>
public enum ParticleShape { Quad, Circle, Spark, Smoke }

/// <summary>Where particles live once emitted: following the emitter (Local) or left behind (World).</summary>
public enum SimulationSpace { Local, World }

/// <summary>Volume new particles start in, around the emitter's origin.</summary>
public enum EmitterShape { Point, Sphere, Disc, Box }

/// <summary>What happens to the emitter once it has stopped and its last particle has died.</summary>
public enum EffectStopAction { None, Disable, Destroy }

/// <summary>A read-only view of one live particle, in world coordinates.</summary>
public readonly record struct Particle(Vector3 Position, Vector3 Velocity, float Size, Color Color, float Rotation, float NormalizedAge);

/// <summary>A particle emitter: bursts and/or a steady rate of small billboards with a lifetime, start
/// speed in a cone, gravity, drag, spin and size/colour over life. One cycle lasts <see cref="Duration"/>;
/// a looping effect repeats its cycle (and its burst) until stopped. The <see cref="EffectsSystem"/>
/// steps every enabled effect once per frame; the renderer only reads the particles.</summary>
[SuppressMessage("Naming", "CA1708", Justification = "isPlaying is the alias the game code is written against")]
public sealed class ParticleEffect : Component
{
    // ---------- settings ----------
    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 1f;
    public bool Loop = true;
    /// <summary>Starts playing each time the component becomes enabled on an active node.</summary>
    public bool PlayOnAwake = true;
    /// <summary>Seconds between Play and the start of the first cycle.</summary>
    public float StartDelay;
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount;
    /// <summary>Particles per second while a cycle runs.</summary>
    public float EmissionRate = 10f;
    /// <summary>Particles per world unit the emitter moves while a cycle runs.</summary>
    public float RateOverDistance;
    public int MaxParticles = 1000;

    public FloatRange Lifetime = 1f;
    public FloatRange StartSpeed = 2f;
    public FloatRange StartSize = 0.2f;
    /// <summary>Size at the end of a particle's life as a multiple of its start size.</summary>
    public float EndSizeFactor = 1f;
    /// <summary>Start rotation (degrees, in the view plane) and spin (degrees per second).</summary>
    public FloatRange StartRotation = 0f;
    public FloatRange AngularSpeed = 0f;

    public Color StartColor = Color.White;
    /// <summary>When set, each particle's start colour is a random blend between <see cref="StartColor"/> and this.</summary>
    public Color? StartColor2;
    /// <summary>When set, each particle's start colour is picked from this list instead.</summary>
    public Color[]? Palette;
    /// <summary>Colour at the end of life; null keeps the start colour, faded out when <see cref="FadeOut"/>.</summary>
    public Color? EndColor;
    public bool FadeOut = true;

    /// <summary>Emission direction in the emitter's local axes, and the half-angle of the cone around it
    /// (0 = straight, 90 = a hemisphere, 180 = every direction).</summary>
    public Vector3 Direction = Vector3.UnitY;
    public float ConeAngle = 25f;
    public EmitterShape EmitShape = EmitterShape.Point;
    /// <summary>Radius of the sphere or disc (the disc lies across <see cref="Direction"/>).</summary>
    public float Radius = 0.1f;
    public Vector3 BoxSize = new(1, 1, 1);

    /// <summary>Acceleration in world units per second squared (world axes), e.g. (0, -9.81, 0).</summary>
    public Vector3 Gravity;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;

    public SimulationSpace Space = SimulationSpace.Local;
    public ParticleShape Shape = ParticleShape.Circle;
    /// <summary>Additive blending (glows, flashes, sparks) instead of alpha blending.</summary>
    public bool Additive;
    /// <summary>Length of a spark streak per unit of speed (seconds of travel it shows).</summary>
    public float SparkStretch = 0.04f;
    /// <summary>Steps with real time instead of scaled time.</summary>
    public bool UnscaledTime;
    public float SimulationSpeed = 1f;
    public EffectStopAction StopAction = EffectStopAction.None;

    // ---------- particle storage (structure of arrays, grown on demand) ----------
    private Vector3[] _pos = Array.Empty<Vector3>();
    private Vector3[] _vel = Array.Empty<Vector3>();
    private float[] _age = Array.Empty<float>();
    private float[] _life = Array.Empty<float>();
    private float[] _size = Array.Empty<float>();
    private float[] _rot = Array.Empty<float>();
    private float[] _spin = Array.Empty<float>();
    private Color[] _col = Array.Empty<Color>();
    private int _count;

    // ---------- playback state ----------
    private bool _playing, _emitting, _burstDone, _awaitingEnd, _autoPlayPending, _playWhenEnabled;
    private float _cycleTime, _rateAcc, _distAcc;
    private Vector3 _lastEmitterPos;
    private bool _hasLastPos;
    private Random? _rng;

    public int ParticleCount => _count;
    /// <summary>Between Play and the moment the last particle of a finished (or stopped) effect dies; false right after Stop.</summary>
    public bool IsPlaying => _playing || (_autoPlayPending && (PlayOnAwake || _playWhenEnabled));
    public bool isPlaying => IsPlaying;
    /// <summary>A cycle is running and new particles are being emitted.</summary>
    public bool IsEmitting => _emitting;
    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => _emitting || _count > 0;
    /// <summary>Seconds into the current cycle (negative during the start delay).</summary>
    public float CycleTime => _cycleTime;

    private Random Rng => _rng ??= new Random(Node?.World?.Random.Next() ?? Environment.TickCount);

    /// <summary>Seeds the effect's own random source (reproducible effects in tests).</summary>
    public void SetSeed(int seed) => _rng = new Random(seed);

    public override void OnEnable()
    {
        JoinSystem(static (EffectsSystem s) => s.Particles);
        _hasLastPos = false;
        // settled on the next step, so code that adds the component and then sets its fields
        // (PlayOnAwake among them) is obeyed
        _autoPlayPending = true;
    }

    public override void OnDisable()
    {
        LeaveSystem(static (EffectsSystem s) => s.Particles);
        _playing = _emitting = _awaitingEnd = _autoPlayPending = false;
        _count = 0;
    }

    /// <summary>Starts emitting (the effect and, by default, the effects on child nodes). A running looping
    /// effect carries on; anything else starts a new cycle, with its burst, keeping the particles it has.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            if (!IsActiveAndEnabled)
            {
                foreach (var e in Node.GetComponentsInChildren<ParticleEffect>(true)) e._playWhenEnabled = true;
                return;
            }
            foreach (var e in Node.GetComponentsInChildren<ParticleEffect>()) e.Play(false);
            return;
        }
        // an effect on a hidden node starts once it is shown
        if (!IsActiveAndEnabled) { _playWhenEnabled = true; return; }
        _autoPlayPending = false;
        _playWhenEnabled = false;
        if (_playing && _emitting && Loop) return;
        _playing = true;
        _awaitingEnd = true;
        _emitting = true;
        _cycleTime = -MathF.Max(0f, StartDelay);
        _rateAcc = 0f;
        _distAcc = 0f;
        _burstDone = false;
        _lastEmitterPos = EmitterPosition();
        _hasLastPos = true;
        if (_cycleTime >= 0f) { EmitBurst(0f); _burstDone = true; }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        if (withChildren) { foreach (var e in Node.GetComponentsInChildren<ParticleEffect>(true)) e.Stop(clear, false); return; }
        _autoPlayPending = false;
        _playWhenEnabled = false;
        _playing = false;
        _emitting = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle (playback carries on).</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) { foreach (var e in Node.GetComponentsInChildren<ParticleEffect>(true)) e.Clear(false); return; }
        _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the effect is playing.</summary>
    public void Emit(int count)
    {
        var p = EmitterPosition();
        for (int i = 0; i < count; i++) Spawn(0f, p);
    }

    /// <summary>A live particle in world coordinates, with its current size and colour.</summary>
    public Particle GetParticle(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        float t = _life[i] > 0 ? MathUtil.Clamp01(_age[i] / _life[i]) : 1f;
        var c0 = _col[i];
        var c1 = EndColor ?? (FadeOut ? c0.WithAlpha(0f) : c0);
        float size = _size[i] * (1f + (EndSizeFactor - 1f) * t);
        var pos = _pos[i]; var vel = _vel[i];
        if (Space == SimulationSpace.Local)
        {
            pos = Node.TransformPoint(pos);
            vel = Node.TransformDirection(vel);
        }
        return new Particle(pos, vel, size, Color.Lerp(c0, c1, t), _rot[i], t);
    }

    private Vector3 EmitterPosition() => Node?.Position ?? Vector3.Zero;

    // ---------- simulation ----------
    /// <summary>Advances the effect by the frame's time. Returns true when a stop action is due.</summary>
    internal bool Step(Clock clock)
    {
        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            if (PlayOnAwake || _playWhenEnabled) Play(false);
        }
        float dt = (UnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime) * SimulationSpeed;
        return Simulate(dt);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds. Returns true when a stop action is due.</summary>
    public bool Simulate(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        if (_count > 0) Integrate(dt);
        var emitterPos = EmitterPosition();
        if (_emitting && dt > 0f) Advance(dt, emitterPos);
        _lastEmitterPos = emitterPos;
        _hasLastPos = true;
        if (!_emitting && _count == 0)
        {
            _playing = false;
            if (_awaitingEnd) { _awaitingEnd = false; return StopAction != EffectStopAction.None; }
        }
        return false;
    }

    private void Integrate(float dt)
    {
        var g = Gravity;
        if (Space == SimulationSpace.Local && g != Vector3.Zero) g = Node.InverseTransformDirection(g);
        float damp = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var gdt = g * dt;
        for (int i = 0; i < _count; i++)
        {
            float a = _age[i] + dt;
            if (a >= _life[i])
            {
                RemoveAt(i);
                i--;
                continue;
            }
            _age[i] = a;
            var v = (_vel[i] + gdt) * damp;
            _vel[i] = v;
            _pos[i] += v * dt;
            _rot[i] += _spin[i] * dt;
        }
    }

    private void Advance(float dt, Vector3 emitterPos)
    {
        float start = _cycleTime;
        float end = start + dt;
        _cycleTime = end;

        // burst after the start delay
        if (!_burstDone && end >= 0f)
        {
            _burstDone = true;
            EmitBurst(end, emitterPos, dt);
        }

        // emitting span of this frame (after the delay, inside the cycle unless looping)
        float from = MathF.Max(start, 0f);
        float to = Loop ? end : MathF.Min(end, MathF.Max(Duration, 0f));
        float span = to - from;
        if (span > 0f)
        {
            if (EmissionRate > 0f)
            {
                _rateAcc += EmissionRate * span;
                int n = (int)_rateAcc;
                _rateAcc -= n;
                for (int k = 0; k < n; k++)
                {
                    // spread over the frame: the first one is the oldest
                    float emittedAt = from + span * (k + 0.5f) / n;
                    float age = end - emittedAt;
                    Spawn(age, Vector3.Lerp(_lastEmitterPos, emitterPos, 1f - age / dt));
                }
            }
            if (RateOverDistance > 0f && _hasLastPos)
            {
                _distAcc += Vector3.Distance(_lastEmitterPos, emitterPos) * RateOverDistance;
                int n = (int)_distAcc;
                _distAcc -= n;
                for (int k = 0; k < n; k++)
                {
                    float f = (k + 1f) / n;
                    Spawn(dt * (1f - f), Vector3.Lerp(_lastEmitterPos, emitterPos, f));
                }
            }
        }

        // cycle boundaries
        if (Duration <= 0f) { if (!Loop) _emitting = false; return; }
        if (Loop)
        {
            int guard = 0;
            while (_cycleTime >= Duration && guard++ < 64)
            {
                _cycleTime -= Duration;
                EmitBurst(_cycleTime, emitterPos, dt);
            }
        }
        else if (_cycleTime >= Duration) _emitting = false;
    }

    private void EmitBurst(float age, Vector3? at = null, float dt = 0f)
    {
        if (BurstCount <= 0) return;
        var p = at ?? EmitterPosition();
        for (int i = 0; i < BurstCount; i++) Spawn(MathF.Min(age, dt), p);
    }

    /// <summary>Creates one particle that has already lived <paramref name="age"/> seconds, emitted from
    /// an emitter standing at world position <paramref name="emitterWorld"/>.</summary>
    private void Spawn(float age, Vector3 emitterWorld)
    {
        if (_count >= MaxParticles) return;
        var rng = Rng;
        float life = MathF.Max(1e-4f, Lifetime.Sample(rng));
        if (age >= life) return;
        EnsureCapacity(_count + 1);

        var offset = SampleOffset(rng);
        var dirLocal = SampleDirection(rng);
        float speed = StartSpeed.Sample(rng);
        Vector3 pos, vel;
        if (Space == SimulationSpace.Local)
        {
            // emitter movement within the frame does not matter in its own axes
            pos = offset;
            vel = dirLocal * speed;
        }
        else
        {
            var n = Node;
            pos = emitterWorld + Vector3.Transform(offset * n.LossyScale, n.Rotation);
            vel = n.TransformDirection(dirLocal) * speed;
        }

        int i = _count++;
        _life[i] = life;
        _size[i] = StartSize.Sample(rng);
        _rot[i] = StartRotation.Sample(rng);
        _spin[i] = AngularSpeed.Sample(rng);
        _col[i] = PickColor(rng);
        _age[i] = age;
        _vel[i] = vel;
        _pos[i] = pos + vel * age;
    }

    private Color PickColor(Random rng)
    {
        if (Palette is { Length: > 0 }) return Palette[rng.Next(Palette.Length)];
        if (StartColor2.HasValue) return Color.Lerp(StartColor, StartColor2.Value, (float)rng.NextDouble());
        return StartColor;
    }

    private Vector3 SampleOffset(Random rng)
    {
        switch (EmitShape)
        {
            case EmitterShape.Sphere:
            {
                Vector3 v;
                do v = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
                while (v.LengthSquared() > 1f);
                return v * Radius;
            }
            case EmitterShape.Disc:
            {
                var (u, w) = Basis(MathUtil.NormalizeSafe(Direction));
                float r = Radius * MathF.Sqrt((float)rng.NextDouble());
                float a = (float)rng.NextDouble() * MathF.Tau;
                return (u * MathF.Cos(a) + w * MathF.Sin(a)) * r;
            }
            case EmitterShape.Box:
                return new Vector3(((float)rng.NextDouble() - 0.5f) * BoxSize.X, ((float)rng.NextDouble() - 0.5f) * BoxSize.Y, ((float)rng.NextDouble() - 0.5f) * BoxSize.Z);
            default:
                return Vector3.Zero;
        }
    }

    private Vector3 SampleDirection(Random rng)
    {
        var d = MathUtil.NormalizeSafe(Direction);
        if (d == Vector3.Zero) d = Vector3.UnitY;
        float cone = Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad;
        if (cone <= 1e-5f) return d;
        // uniform over the spherical cap
        float cosMax = MathF.Cos(cone);
        float cosT = 1f - (float)rng.NextDouble() * (1f - cosMax);
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = (float)rng.NextDouble() * MathF.Tau;
        var (u, w) = Basis(d);
        return d * cosT + (u * MathF.Cos(phi) + w * MathF.Sin(phi)) * sinT;
    }

    private static (Vector3 u, Vector3 w) Basis(Vector3 d)
    {
        var a = MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(a, d));
        return (u, Vector3.Cross(d, u));
    }

    private void EnsureCapacity(int n)
    {
        if (_pos.Length >= n) return;
        int cap = Math.Max(16, _pos.Length * 2);
        while (cap < n) cap *= 2;
        cap = Math.Min(cap, Math.Max(n, MaxParticles));
        Array.Resize(ref _pos, cap); Array.Resize(ref _vel, cap); Array.Resize(ref _age, cap); Array.Resize(ref _life, cap);
        Array.Resize(ref _size, cap); Array.Resize(ref _rot, cap); Array.Resize(ref _spin, cap); Array.Resize(ref _col, cap);
    }

    private void RemoveAt(int i)
    {
        int last = --_count;
        if (i == last) return;
        _pos[i] = _pos[last]; _vel[i] = _vel[last]; _age[i] = _age[last]; _life[i] = _life[last];
        _size[i] = _size[last]; _rot[i] = _rot[last]; _spin[i] = _spin[last]; _col[i] = _col[last];
    }
}
