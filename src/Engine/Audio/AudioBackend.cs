/*
 * Sound output sits behind one interface, with two implementations that play nothing audible. One
 * discards its calls and only hands out voice ids; the other turns calls into a log of events that
 * tests can query. A caller keeps the id returned by Play and passes it to the later per-voice
 * calls. In the recorder that id also finds the clip name, so a Stop or Volume event can say which
 * clip it concerned.
 */
namespace Engine;

/// <summary>What the engine asks of the sound output. A voice is one playing instance of a clip,
/// named by the positive id <see cref="Play"/> returns (0: nothing plays).</summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, float volume, float pitch, bool loop, bool oneShot);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    /// <summary>Overall level of the output (0..1).</summary>
    void SetMasterVolume(float volume);
    /// <summary>Pauses or resumes the whole output.</summary>
    void SetPaused(bool paused);
    /// <summary>Called once per frame (looping voices, finished voices).</summary>
    void Update();
}

/// <summary>No sound at all (headless runs, machines without an audio device).</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();
    private int _next;
    /// <summary>
    /// Ids count up from 1 even though nothing sounds, so callers never get the 0 that means no
    /// voice and follow the same path as with real output.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop, bool oneShot) => ++_next;
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetLoop(int voice, bool loop) { }
    public void SetMasterVolume(float volume) { }
    public void SetPaused(bool paused) { }
    public void Update() { }
}

public enum AudioEventKind { Play, Stop, Pause, Resume, Volume, Pitch, Loop, MasterVolume, PauseAll, ResumeAll }

/// <summary>
/// Which field carries the number depends on Kind: Value holds the volume for Play, Volume and
/// MasterVolume, while a Pitch event uses Pitch and leaves Value at 0. Events for the whole output
/// have Voice 0 and no clip.
/// </summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string? Clip = null, float Value = 0f, float Pitch = 1f, bool Loop = false, bool OneShot = false);

/// <summary>Remembers every call, for tests that check what would have been heard.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly object _lock = new();
    private int _next;
    private readonly Dictionary<int, string> _voiceClips = new();
    /// <summary>
    /// Ids are never reused or removed here, so a voice once stopped stays reported as stopped.
    /// </summary>
    private readonly HashSet<int> _stopped = new();
    private readonly HashSet<int> _paused = new();
    public readonly List<AudioEvent> Events = new();
    public bool Paused { get; private set; }
    public float MasterVolume { get; private set; } = 1f;

    private void Rec(AudioEvent e) { lock (_lock) Events.Add(e); }

    public int Play(AudioClip clip, float volume, float pitch, bool loop, bool oneShot)
    {
        int v;
        // The name is stored before the event is added, so later calls can look it up. The first
        // voice gets id 1.
        lock (_lock) { v = ++_next; _voiceClips[v] = clip.Name; }
        Rec(new AudioEvent(AudioEventKind.Play, v, clip.Name, volume, pitch, loop, oneShot));
        return v;
    }

    public void Stop(int voice) { lock (_lock) _stopped.Add(voice); Rec(new AudioEvent(AudioEventKind.Stop, voice, ClipOf(voice))); }
    public void Pause(int voice) { lock (_lock) _paused.Add(voice); Rec(new AudioEvent(AudioEventKind.Pause, voice, ClipOf(voice))); }
    public void Resume(int voice) { lock (_lock) _paused.Remove(voice); Rec(new AudioEvent(AudioEventKind.Resume, voice, ClipOf(voice))); }
    public void SetVolume(int voice, float volume) => Rec(new AudioEvent(AudioEventKind.Volume, voice, ClipOf(voice), volume));
    public void SetPitch(int voice, float pitch) => Rec(new AudioEvent(AudioEventKind.Pitch, voice, ClipOf(voice), Pitch: pitch));
    public void SetLoop(int voice, bool loop) => Rec(new AudioEvent(AudioEventKind.Loop, voice, ClipOf(voice), Loop: loop));
    public void SetMasterVolume(float volume) { MasterVolume = volume; Rec(new AudioEvent(AudioEventKind.MasterVolume, 0, null, volume)); }
    /// <summary>
    /// This flag covers the whole output and leaves the per-voice set alone, so IsPaused does not
    /// reflect it.
    /// </summary>
    public void SetPaused(bool paused) { Paused = paused; Rec(new AudioEvent(paused ? AudioEventKind.PauseAll : AudioEventKind.ResumeAll, 0)); }
    public void Update() { }

    /// <summary>
    /// An id that Play never returned gives null; its event is still recorded, without a clip name.
    /// </summary>
    private string? ClipOf(int voice) { lock (_lock) return _voiceClips.TryGetValue(voice, out var n) ? n : null; }

    /// <summary>Names of the clips started, in order (one-shots included).</summary>
    public List<string> Played() { lock (_lock) return Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip!).ToList(); }
    /// <summary>
    /// ToList runs the query inside the lock, so the caller gets a copy that later events do not
    /// change.
    /// </summary>
    public List<AudioEvent> OfKind(AudioEventKind k) { lock (_lock) return Events.Where(e => e.Kind == k).ToList(); }
    public bool WasStopped(int voice) { lock (_lock) return _stopped.Contains(voice); }
    public bool IsPaused(int voice) { lock (_lock) return _paused.Contains(voice); }
    /// <summary>
    /// Only the log is emptied: ids keep counting, and clip names, stopped and paused voices are
    /// still known.
    /// </summary>
    public void ClearEvents() { lock (_lock) Events.Clear(); }
}
