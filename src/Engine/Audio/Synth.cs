using System.Globalization;
namespace Engine;

public enum Waveform { Sine, Triangle, Square, Saw, Pulse, Bell }

/// <summary>A small additive/subtractive synthesiser writing into a mono buffer: tones with pitch
/// glides and envelopes, filtered noise, simple songs on a beat grid. Every source of randomness is
/// seeded, so a clip sounds the same on every run.</summary>
public sealed class Synth
{
    public readonly float[] Buffer;
    public readonly int Rate;
    /// <summary>Writes past the end wrap to the start (seamless loops).</summary>
    public bool Wrap;
    private uint _seed;

    public Synth(int rate, float seconds, uint seed = 1)
        : this(rate, Math.Max(1, (int)MathF.Round(seconds * rate)), seed) { }

    public Synth(int rate, int samples, uint seed = 1)
    {
        Rate = rate;
        Buffer = new float[samples];
        _seed = seed == 0 ? 0x9E3779B9u : seed;
    }

    public float Seconds => Buffer.Length / (float)Rate;

    // ---------------- randomness ----------------
    /// <summary>Uniform in [0, 1).</summary>
    public float Rand()
    {
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed >> 8) * (1f / 16777216f);
    }

    public float Rand(float a, float b) => a + (b - a) * Rand();

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    private static readonly Dictionary<char, int> NoteIndex = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>Frequency of a note name such as "A4", "C#5", "Eb3".</summary>
    public static float Note(string n)
    {
        int i = 0;
        int semis = NoteIndex[char.ToUpperInvariant(n[i++])];
        while (i < n.Length && (n[i] == '#' || n[i] == 'b')) { semis += n[i] == '#' ? 1 : -1; i++; }
        int octave = int.Parse(n.AsSpan(i), CultureInfo.InvariantCulture);
        return Midi(12 * (octave + 1) + semis);
    }

    // ---------------- writing ----------------
    private void Put(int i, float v)
    {
        if (i >= Buffer.Length)
        {
            if (!Wrap) return;
            i %= Buffer.Length;
        }
        if (i < 0) return;
        Buffer[i] += v;
    }

    private static float Envelope(float t, float dur, float attack, float decay, float release)
    {
        float e = attack > 0f && t < attack ? t / attack : 1f;
        if (decay > 0f && t > attack) e *= MathF.Exp(-(t - attack) / decay);
        if (release > 0f && t > dur - release) e *= MathF.Max(0f, (dur - t) / release);
        return e;
    }

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    private static float Osc(Waveform w, float phase, float dt)
    {
        switch (w)
        {
            case Waveform.Sine: return MathF.Sin(phase * MathF.Tau);
            case Waveform.Triangle: return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Waveform.Saw: return 2f * phase - 1f - PolyBlep(phase, dt);
            case Waveform.Square:
            {
                float v = phase < 0.5f ? 1f : -1f;
                v += PolyBlep(phase, dt);
                v -= PolyBlep((phase + 0.5f) % 1f, dt);
                return v * 0.7f;
            }
            case Waveform.Pulse:
            {
                float v = phase < 0.25f ? 1f : -1f;
                v += PolyBlep(phase, dt);
                v -= PolyBlep((phase + 0.75f) % 1f, dt);
                return v * 0.6f;
            }
            case Waveform.Bell:
                return MathF.Sin(phase * MathF.Tau) * 0.7f + MathF.Sin(phase * MathF.Tau * 2.76f) * 0.2f + MathF.Sin(phase * MathF.Tau * 5.4f) * 0.1f;
            default: return 0f;
        }
    }

    /// <summary>A tone from <paramref name="at"/> for <paramref name="dur"/> seconds whose pitch glides
    /// (exponentially) from <paramref name="f0"/> to <paramref name="f1"/>. <paramref name="decay"/> is the
    /// time constant of an exponential fade after the attack (0: held); <paramref name="vibrato"/> is a
    /// pitch wobble as a fraction of the frequency; <paramref name="tremolo"/> an amplitude wobble.</summary>
    public Synth Tone(float at, float dur, float f0, float f1 = 0f, Waveform wave = Waveform.Sine, float amp = 0.5f,
        float attack = 0.005f, float decay = 0f, float release = 0.02f,
        float vibrato = 0f, float vibRate = 5.5f, float tremolo = 0f, float tremRate = 8f)
    {
        if (f1 <= 0f) f1 = f0;
        int start = (int)(at * Rate), n = (int)(dur * Rate);
        float phase = 0f;
        float logRatio = MathF.Log(f1 / f0);
        bool glide = MathF.Abs(logRatio) > 1e-6f;
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)Rate;
            float u = n > 1 ? k / (float)(n - 1) : 0f;
            float f = glide ? f0 * MathF.Exp(logRatio * u) : f0;
            if (vibrato > 0f) f *= 1f + vibrato * MathF.Sin(MathF.Tau * vibRate * t);
            float dt = f / Rate;
            float v = Osc(wave, phase, dt);
            phase += dt; if (phase >= 1f) phase -= MathF.Floor(phase);
            float e = Envelope(t, dur, attack, decay, release) * amp;
            if (tremolo > 0f) e *= 1f - tremolo * (0.5f + 0.5f * MathF.Sin(MathF.Tau * tremRate * t));
            Put(start + k, v * e);
        }
        return this;
    }

    /// <summary>Filtered white noise: a low-pass cut-off gliding from <paramref name="lp0"/> to
    /// <paramref name="lp1"/> Hz (0: open) after a high-pass at <paramref name="hp"/> Hz (0: none).</summary>
    public Synth Noise(float at, float dur, float amp = 0.5f, float attack = 0.002f, float decay = 0f, float release = 0.02f,
        float lp0 = 0f, float lp1 = 0f, float hp = 0f, float tremolo = 0f, float tremRate = 8f)
    {
        if (lp1 <= 0f) lp1 = lp0;
        int start = (int)(at * Rate), n = (int)(dur * Rate);
        float lpState = 0f, hpState = 0f, lp2 = 0f;
        float hpA = hp > 0f ? 1f - MathF.Exp(-MathF.Tau * hp / Rate) : 0f;
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)Rate;
            float x = Rand() * 2f - 1f;
            if (hp > 0f) { hpState += hpA * (x - hpState); x -= hpState; }
            if (lp0 > 0f)
            {
                float u = n > 1 ? k / (float)(n - 1) : 0f;
                float fc = lp0 * MathF.Pow(lp1 / lp0, u);
                float a = 1f - MathF.Exp(-MathF.Tau * MathF.Min(fc, Rate * 0.45f) / Rate);
                lpState += a * (x - lpState);
                lp2 += a * (lpState - lp2);   // two poles for a softer noise
                // keep the level roughly even as the cut-off falls
                x = lp2 * MathF.Min(4f, MathF.Sqrt(Rate * 0.25f / MathF.Max(fc, 50f)));
            }
            float e = Envelope(t, dur, attack, decay, release) * amp;
            if (tremolo > 0f) e *= 1f - tremolo * (0.5f + 0.5f * MathF.Sin(MathF.Tau * tremRate * t));
            Put(start + k, x * e);
        }
        return this;
    }

    /// <summary>A percussive thump: a sine dropping in pitch (kick drums, punches, shots' body).</summary>
    public Synth Thump(float at, float f0 = 120f, float f1 = 45f, float amp = 0.8f, float decay = 0.08f, float dur = 0f)
        => Tone(at, dur > 0 ? dur : decay * 5f, f0, f1, Waveform.Sine, amp, 0.001f, decay, 0.01f);

    public Synth Snare(float at, float amp = 0.45f) =>
        Noise(at, 0.18f, amp, 0.001f, 0.05f, 0.02f, 6000f, 3000f, 900f).Tone(at, 0.08f, 220f, 160f, Waveform.Triangle, amp * 0.5f, 0.001f, 0.03f);

    public Synth Hat(float at, float amp = 0.18f, float decay = 0.02f) => Noise(at, decay * 5f, amp, 0.001f, decay, 0.005f, 0f, 0f, 6000f);

    public Synth Clap(float at, float amp = 0.4f)
    {
        for (int i = 0; i < 3; i++) Noise(at + i * 0.011f, 0.03f, amp * 0.6f, 0.001f, 0.008f, 0.005f, 5000f, 5000f, 1000f);
        return Noise(at + 0.033f, 0.15f, amp, 0.001f, 0.04f, 0.02f, 4000f, 2500f, 900f);
    }

    // ---------------- processing ----------------
    /// <summary>Low-passes the whole buffer with a one-pole filter at <paramref name="fc"/> Hz.</summary>
    public Synth Lowpass(float fc)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * fc / Rate);
        float y = 0f;
        if (Wrap) for (int i = Buffer.Length - Math.Min(Buffer.Length, Rate / 10); i < Buffer.Length; i++) y += a * (Buffer[i] - y);
        for (int i = 0; i < Buffer.Length; i++) { y += a * (Buffer[i] - y); Buffer[i] = y; }
        return this;
    }

    /// <summary>Adds a decaying echo (a cheap room).</summary>
    public Synth Echo(float delay, float feedback, int repeats = 3)
    {
        int d = Math.Max(1, (int)(delay * Rate));
        for (int r = 0; r < repeats; r++)
            for (int i = Buffer.Length - 1; i >= d; i--) Buffer[i] += Buffer[i - d] * feedback;
        return this;
    }

    /// <summary>Soft saturation to glue and tame peaks.</summary>
    public Synth Saturate(float drive = 1.5f)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] = MathF.Tanh(Buffer[i] * drive) * norm;
        return this;
    }

    /// <summary>Scales so that the loudest sample is <paramref name="peak"/>.</summary>
    public Synth Normalize(float peak = 0.9f)
    {
        float m = 0f;
        foreach (var v in Buffer) m = MathF.Max(m, MathF.Abs(v));
        if (m > 1e-9f) { float k = peak / m; for (int i = 0; i < Buffer.Length; i++) Buffer[i] *= k; }
        return this;
    }

    /// <summary>Short fades at both ends so a one-shot never clicks.</summary>
    public Synth Fade(float inSec = 0.002f, float outSec = 0.02f)
    {
        int a = Math.Min(Buffer.Length, (int)(inSec * Rate)), b = Math.Min(Buffer.Length, (int)(outSec * Rate));
        for (int i = 0; i < a; i++) Buffer[i] *= i / (float)a;
        for (int i = 0; i < b; i++) Buffer[Buffer.Length - 1 - i] *= i / (float)b;
        return this;
    }

    public float[] Done(float peak = 0.9f)
    {
        Normalize(peak);
        if (!Wrap) Fade();
        return Buffer;
    }

    // ---------------- songs ----------------
    /// <summary>Plays a line of notes on a beat grid. Tokens are separated by spaces:
    /// "C5:1" (note for one beat), "C4+E4+G4:2" (chord), "-:0.5" (rest); the length defaults to one beat.
    /// Returns the beat after the last note.</summary>
    public float Line(string notes, float bpm, Waveform wave, float amp, float startBeat = 0f, float legato = 0.9f,
        float attack = 0.01f, float decay = 0f, float release = 0.04f, float vibrato = 0f, int octaveShift = 0)
    {
        float spb = 60f / bpm;
        float beat = startBeat;
        foreach (var tok in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tok.Split(':');
            float len = parts.Length > 1 ? float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1f;
            if (parts[0] != "-")
            {
                foreach (var n in parts[0].Split('+'))
                {
                    float f = Note(n) * MathF.Pow(2f, octaveShift);
                    Tone(beat * spb, len * spb * legato, f, f, wave, amp, attack, decay, release, vibrato);
                }
            }
            beat += len;
        }
        return beat;
    }

    /// <summary>Drum patterns on a sixteenth grid, one character per step, repeated over
    /// <paramref name="bars"/> bars of four beats: 'x' a hit, 'o' a soft hit, anything else a rest.</summary>
    public void Drums(float bpm, int bars, string? kick = null, string? snare = null, string? hat = null, string? clap = null, float level = 1f)
    {
        float step = 60f / bpm / 4f;
        for (int bar = 0; bar < bars; bar++)
        {
            for (int s = 0; s < 16; s++)
            {
                float t = (bar * 16 + s) * step;
                if (Hit(kick, s, out var k)) Thump(t, 150f, 42f, 0.9f * k * level, 0.07f);
                if (Hit(snare, s, out var sn)) Snare(t, 0.4f * sn * level);
                if (Hit(hat, s, out var h)) Hat(t, 0.12f * h * level);
                if (Hit(clap, s, out var c)) Clap(t, 0.35f * c * level);
            }
        }

        static bool Hit(string? p, int s, out float k)
        {
            k = 0f;
            if (string.IsNullOrEmpty(p)) return false;
            char ch = p[s % p.Length];
            if (ch == 'x') { k = 1f; return true; }
            if (ch == 'o') { k = 0.5f; return true; }
            return false;
        }
    }
}
