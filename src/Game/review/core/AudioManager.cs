using System.Collections;
using Engine;

namespace FR;

/// <summary>The road game's sound: music by name on one source and one-shots by name on another. Nothing plays
/// while the sound switch is off; asking for the music that was started last does nothing (even after
/// <see cref="Stop"/>); one-shots are limited to about twenty in any 0.2 s.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instance { get; private set; }
    static AudioManager() { World.RegisterReset(() => Instance = null); }

    /// <summary>One-shots started in the last 0.2 s.</summary>
    public int playing;
    public bool canPlay = true;
    public List<AudioClip> soundsFX = new();
    public List<AudioClip> musics = new();
    public AudioSource? musicSource;
    public AudioSource? soundSource;
    /// <summary>Name of the music last started.</summary>
    public string lastBG = "";

    /// <summary>One-shots let through so far (for tests and the benchmark).</summary>
    public int OneShotsPlayed { get; private set; }

    public const int MaxPlaying = 20;

    public override void Awake()
    {
        Instance = this;
        musicSource ??= Node.AddComponent(new AudioSource { playOnAwake = false, loop = true });
        soundSource ??= Node.AddComponent(new AudioSource { playOnAwake = false });
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    private static bool SoundOn => GameManager.isTurnOnAudio;

    public void Play(string soundName, float volume, bool isloop)
    {
        if (!SoundOn || soundName == lastBG) return;
        var clip = musics.Find(c => c.Name == soundName);
        if (clip == null || musicSource == null) return;
        lastBG = soundName;
        musicSource.clip = clip;
        musicSource.loop = isloop;
        musicSource.volume = volume;
        musicSource.Play();
    }

    public void Stop() => musicSource?.Stop();

    public void SetVolume(float volume) { if (musicSource != null) musicSource.volume = volume; }

    public void PlayOneShot(string soundName, float volume)
    {
        if (!SoundOn || !(playing <= MaxPlaying || !canPlay)) return;
        canPlay = false;
        StartCoroutine(OneShot(soundsFX.Find(c => c.Name == soundName), volume));
    }

    public void PlayOneShotByClip(AudioClip? clip, float volume)
    {
        if (!SoundOn || !(playing <= MaxPlaying || !canPlay)) return;
        canPlay = false;
        StartCoroutine(OneShot(clip, volume));
    }

    private IEnumerator OneShot(AudioClip? clip, float volume)
    {
        if (clip == null || soundSource == null) { canPlay = true; yield break; }
        canPlay = true;
        playing++;
        OneShotsPlayed++;
        soundSource.PlayOneShot(clip, volume);
        yield return new WaitRealtime(0.2f);
        playing--;
    }

    public void PauseAudio() => AudioListener.pause = true;
    public void ResumeAudio() => AudioListener.pause = false;
}
