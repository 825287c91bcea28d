using System.Collections;
using Engine;

namespace Game;

/// <summary>Music and sound effects by clip name: one source for the music, one for one-shots.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instance { get; private set; }
    static AudioManager() { World.RegisterReset(() => Instance = null); }

    public List<AudioClip> soundsFX = new();
    public List<AudioClip> musics = new();
    public AudioSource? musicSource;
    public AudioSource? soundSource;
    /// <summary>One-shots started in the last 0.2 s.</summary>
    public int countPlaying;

    public override void Awake()
    {
        Instance = this;
        musicSource ??= Node.AddComponent(new AudioSource { playOnAwake = false });
        soundSource ??= Node.AddComponent(new AudioSource { playOnAwake = false });
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Plays the music clip named <paramref name="name"/> at full volume; an unknown name does nothing.</summary>
    public void Play(string name, bool isloop)
    {
        var clip = musics.Find(c => c.Name == name);
        if (clip == null || musicSource == null) return;
        musicSource.clip = clip;
        musicSource.loop = isloop;
        musicSource.volume = 1f;
        musicSource.Play();
    }

    /// <summary>Plays the sound named <paramref name="name"/> once; it counts as playing for 0.2 s.</summary>
    public void PlayOneShot(string name, float volume)
    {
        var clip = soundsFX.Find(c => c.Name == name);
        if (clip == null || soundSource == null) return;
        soundSource.PlayOneShot(clip, volume);
        countPlaying++;
        StartCoroutine(Release());
    }

    private IEnumerator Release()
    {
        yield return new WaitRealtime(0.2f);
        countPlaying = Math.Max(0, countPlaying - 1);
    }

    public void Stop()
    {
        musicSource?.Stop();
        soundSource?.Stop();
    }

    public void Pause() => musicSource?.Pause();
    public void Resume() => musicSource?.Play();

    public void PauseAudio() => AudioListener.pause = true;
    public void ResumeAudio() => AudioListener.pause = false;
}
