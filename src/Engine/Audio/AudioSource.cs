namespace Engine;

/// <summary>Plays a clip on its node: the main clip (Play / Pause / UnPause / Stop, looped or not,
/// with a play head in <see cref="time"/>) and any number of overlapping one-shots. Volume, pitch
/// and mute apply to both. Sounds follow real time; pitch also changes the playing speed.</summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f;
    private bool _loop, _mute;
    private int _voice;
    private bool _playing, _paused, _autoPlayPending;
    private float _time;
    private readonly List<(int voice, double end, float volume)> _oneShots = new();

    public bool playOnAwake = true;

    public AudioClip? clip { get => _clip; set => _clip = value; }

    public bool loop
    {
        get => _loop;
        set { if (_loop == value) return; _loop = value; if (_voice > 0) Backend?.SetLoop(_voice, value); }
    }

    public float volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); PushVolume(); }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice > 0) Backend?.SetPitch(_voice, EffectivePitch);
            foreach (var o in _oneShots) Backend?.SetPitch(o.voice, EffectivePitch);
        }
    }

    public bool mute
    {
        get => _mute;
        set { if (_mute == value) return; _mute = value; PushVolume(); }
    }

    /// <summary>The main clip is playing (false while paused and once a non-looping clip has ended).</summary>
    public bool isPlaying => _playing && !_paused || (_autoPlayPending && playOnAwake && _clip != null);
    public bool IsPaused => _playing && _paused;

    /// <summary>Play head of the main clip in seconds.</summary>
    public float time
    {
        get => _time;
        set => _time = _clip == null ? 0f : Math.Clamp(value, 0f, _clip.Length);
    }

    /// <summary>One-shots of this source still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    private AudioSystem? System => Node?.World?.GetSystem<AudioSystem>();
    private IAudioBackend? Backend => System?.Backend;
    private float EffectivePitch => MathF.Max(0.01f, _pitch);
    private float EffectiveVolume => _mute ? 0f : _volume;

    private void PushVolume()
    {
        var b = Backend;
        if (b == null) return;
        if (_voice > 0) b.SetVolume(_voice, EffectiveVolume);
        foreach (var o in _oneShots) b.SetVolume(o.voice, _mute ? 0f : o.volume * _volume);
    }

    public override void OnEnable()
    {
        JoinSystem(static (AudioSystem s) => s.Sources);
        // decided on the next audio step, so a source set up right after being added still obeys playOnAwake
        _autoPlayPending = true;
    }

    public override void OnDisable()
    {
        _autoPlayPending = false;
        StopAll();
        LeaveSystem(static (AudioSystem s) => s.Sources);
    }

    public override void OnDestroy() => StopAll();

    /// <summary>Starts the main clip from the beginning (restarting it if it was playing).</summary>
    public void Play()
    {
        _autoPlayPending = false;
        if (!IsActiveAndEnabled) return;   // a hidden source plays nothing
        var b = Backend;
        if (_voice > 0) { b?.Stop(_voice); _voice = 0; }
        _paused = false;
        if (_clip == null) { _playing = false; return; }
        _time = 0f;
        _playing = true;
        if (b != null) _voice = b.Play(_clip, EffectiveVolume, EffectivePitch, _loop, false);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever else this source plays, at
    /// <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !IsActiveAndEnabled) return;
        var sys = System;
        if (sys == null) return;
        float v = Math.Max(0f, volumeScale);
        int voice = sys.Backend.Play(oneShot, _mute ? 0f : v * _volume, EffectivePitch, false, true);
        if (voice > 0) _oneShots.Add((voice, sys.Now + oneShot.Length / EffectivePitch, v));
    }

    /// <summary>Plays the named clip once; an unknown name plays nothing (and is warned about once).</summary>
    public void PlayOneShot(string clipName, float volumeScale = 1f) => PlayOneShot(AudioClips.Get(clipName), volumeScale);

    /// <summary>Stops the main clip and this source's one-shots.</summary>
    public void Stop()
    {
        _autoPlayPending = false;
        StopAll();
    }

    private void StopAll()
    {
        var b = Backend;
        if (_voice > 0) b?.Stop(_voice);
        _voice = 0;
        _playing = _paused = false;
        _time = 0f;
        if (b != null) foreach (var o in _oneShots) b.Stop(o.voice);
        _oneShots.Clear();
    }

    public void Pause()
    {
        _autoPlayPending = false;
        var b = Backend;
        if (_playing && !_paused)
        {
            _paused = true;
            if (_voice > 0) b?.Pause(_voice);
        }
        if (b != null) foreach (var o in _oneShots) b.Pause(o.voice);
    }

    public void UnPause()
    {
        var b = Backend;
        if (_playing && _paused)
        {
            _paused = false;
            if (_voice > 0) b?.Resume(_voice);
        }
        if (b != null) foreach (var o in _oneShots) b.Resume(o.voice);
    }

    /// <summary>Advances the play head by real time (called by the audio system each frame).</summary>
    internal void Advance(float dt, double now)
    {
        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            if (playOnAwake && _clip != null) Play();
        }
        if (_paused) return;
        if (_oneShots.Count > 0)
        {
            for (int i = _oneShots.Count - 1; i >= 0; i--) if (_oneShots[i].end <= now) _oneShots.RemoveAt(i);
        }
        if (!_playing || _clip == null) return;
        float len = _clip.Length;
        _time += dt * EffectivePitch;
        if (_time < len) return;
        if (_loop) { _time = len > 0 ? _time % len : 0f; return; }
        // a non-looping clip has run out; the backend ends its voice by itself
        _playing = false;
        _voice = 0;
        _time = 0f;
    }
}
