using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Sound through raylib's audio device. Each clip becomes one raylib sound the first time it
/// is played; every voice plays on an alias of it, so one clip can sound several times at once.
/// Looping voices are started again when they run out. Without an audio device everything is a
/// silent no-op.</summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public string Clip = "";
        public bool Loop, Paused, OneShot;
    }

    private readonly Dictionary<string, Sound> _sounds = new();
    private readonly Dictionary<string, Stack<Sound>> _freeAliases = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _next;
    private bool _allPaused;

    /// <summary>The device opened and sound can be heard.</summary>
    public bool Ready { get; }

    public RaylibAudioBackend()
    {
        try
        {
            // the sound library's probing of missing cards prints dozens of lines of its own; the outcome is
            // said once below
            AlsaQuiet.Silence();
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            Ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warn("audio: " + e.Message);
            Ready = false;
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        Log.Info(Ready ? "audio: device ready" : "audio: no sound device; the game runs silently");
        if (Ready)
        {
            // the music loops take the longest to synthesise: make them ahead, off the main thread
            Task.Run(() =>
            {
                foreach (var n in ClipLibrary.Names)
                {
                    var c = AudioClips.Find(n);
                    if (c is { IsMusic: true }) _ = c.Samples;
                }
            });
        }
    }

    private Sound? SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.Name, out var s)) return s;
        var samples = clip.Samples;
        if (samples.Length == 0) return null;
        var pcm = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        var wave = new Raylib_cs.Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = pcm,
        };
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.MemFree(pcm);
        _sounds[clip.Name] = s;
        return s;
    }

    private Sound TakeAlias(string clip, Sound source)
    {
        if (_freeAliases.TryGetValue(clip, out var st) && st.Count > 0) return st.Pop();
        return Raylib.LoadSoundAlias(source);
    }

    private void ReleaseAlias(Voice v)
    {
        if (!_freeAliases.TryGetValue(v.Clip, out var st)) _freeAliases[v.Clip] = st = new Stack<Sound>();
        st.Push(v.Sound);
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, bool oneShot)
    {
        int id = ++_next;
        if (!Ready) return id;
        var src = SoundFor(clip);
        if (src == null) return id;
        var alias = TakeAlias(clip.Name, src.Value);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, MathF.Max(0.01f, pitch));
        Raylib.PlaySound(alias);
        if (_allPaused) Raylib.PauseSound(alias);
        _voices[id] = new Voice { Sound = alias, Clip = clip.Name, Loop = loop, OneShot = oneShot };
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        ReleaseAlias(v);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = true;
        Raylib.PauseSound(v.Sound);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Paused = false;
        if (!_allPaused) Raylib.ResumeSound(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundPitch(v.Sound, MathF.Max(0.01f, pitch));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Loop = loop;
    }

    public void SetMasterVolume(float volume)
    {
        if (Ready) Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void SetPaused(bool paused)
    {
        if (_allPaused == paused) return;
        _allPaused = paused;
        if (!Ready) return;
        foreach (var v in _voices.Values)
        {
            if (paused) Raylib.PauseSound(v.Sound);
            else if (!v.Paused) Raylib.ResumeSound(v.Sound);
        }
    }

    public void Update()
    {
        if (!Ready || _allPaused) return;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else _ended.Add(id);
        }
        foreach (var id in _ended)
        {
            if (_voices.Remove(id, out var v)) ReleaseAlias(v);
        }
        _ended.Clear();
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        foreach (var st in _freeAliases.Values) foreach (var a in st) Raylib.UnloadSoundAlias(a);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _voices.Clear(); _freeAliases.Clear(); _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Keeps the Linux sound library (ALSA) from printing its own error lines to the console: a machine
/// without a sound card otherwise gets some thirty lines while the audio device is looked for. The handler
/// is the library's error hook; it stays installed for the run.</summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int err, byte* fmt) { }

    /// <summary>Installs the silent handler; false where there is no ALSA (other systems, no library).</summary>
    public static bool Silence()
    {
        if (_done) return true;
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return false;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)fn;
        set(&Ignore);
        _done = true;
        return true;
    }
}
