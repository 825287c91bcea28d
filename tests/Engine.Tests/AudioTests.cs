using Engine;

namespace Engine.Tests;

public class AudioTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Every clip name the mini-games and scenes play.</summary>
    public static readonly string[] GameClipNames =
    {
        "TugOfWarBgSound", "hey_heyBgSound", "BGMusic", "BG_Boss",
        "AppError", "Victory", "sword_sound", "Death", "gun_rifle_shot_04", "Scream", "Glass1", "Glass2", "Jump", "Jump1",
        "PickUp", "hurt", "hurt0", "hurt1", "punch1", "punch2", "punch3", "punch4", "run1", "run2", "run3", "run4", "Swimming",
        "CrowdCheer", "DeadSound", "Boost", "JumpOutWater", "ButtonTrigger", "SniperShoot", "GORE_Splat_Hit_Bubbles_mono",
        "weapon_pickup2", "Gun_Flame", "KnifeHit", "Shotgun", "DinoBite", "Roar", "BossDeath", "Explosion", "ExplodeBomb",
        "Upgrade", "money_pickup_1", "money_pickup_2", "pickUpEnergy", "Cough0", "Cough1", "PickUpItemOutfit", "PickupItems",
        "OpenVali", "CoinsAdd",
        // chosen by the scenes
        "DollSong", "MonsterSong", "Ticking", "CountdownBeep", "CountdownGo", "Whistle", "Win", "Impact1", "Impact2", "Impact3",
    };

    private static (World w, RecordingAudioBackend rec) NewWorld()
    {
        var w = new World(seed: 3) { RethrowExceptions = true };
        var rec = new RecordingAudioBackend();
        w.GetSystem<AudioSystem>().Backend = rec;
        return (w, rec);
    }

    private static AudioClip Tone(string name, float seconds) => new(name, new float[(int)(seconds * 22050)], 22050);

    [Fact]
    public void EveryGameClipName_ResolvesToAnAudibleClipWithinRange()
    {
        foreach (var name in GameClipNames)
        {
            var clip = AudioClips.Get(name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip!.Name);
            Assert.True(clip.SampleCount > 0, name);
            Assert.True(clip.Length is > 0.05f and < 30f, name);
            float peak = 0f;
            foreach (var v in clip.Samples)
            {
                Assert.True(v >= -1f && v <= 1f, $"{name}: sample {v} outside [-1, 1]");
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            Assert.True(peak > 0.1f, $"{name} is silent (peak {peak})");
        }
    }

    [Fact]
    public void MusicLoopsAreMarkedAndLastSeveralBars()
    {
        foreach (var name in new[] { "TugOfWarBgSound", "BGMusic", "BG_Boss" })
        {
            var clip = AudioClips.Get(name)!;
            Assert.True(clip.IsMusic, name);
            Assert.True(clip.Length >= 8f, name);
        }
        Assert.False(AudioClips.Get("Victory")!.IsMusic);
    }

    [Fact]
    public void ClipsAreSynthesisedOnFirstUse_AndAlwaysTheSame()
    {
        var a = ClipLibrary.Create("Glass1")!;
        var b = ClipLibrary.Create("Glass1")!;
        Assert.False(a.IsSynthesised);
        Assert.True(a.Length > 0.5f);                 // known without synthesising
        Assert.False(a.IsSynthesised);
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, ClipLibrary.Create("Glass2")!.Samples.Take(a.SampleCount).ToArray());
    }

    [Fact]
    public void UnknownClipName_WarnsOnce_AndPlaysNothing()
    {
        const string name = "no_such_clip_for_audio_test";
        var lines = new List<string>();
        void OnLine(string l) { if (l.Contains(name)) lock (lines) lines.Add(l); }
        Log.LineWritten += OnLine;
        try
        {
            var (w, rec) = NewWorld();
            Assert.Null(AudioClips.Get(name));
            Assert.Null(AudioClips.Get(name));
            var src = w.CreateNode("src").AddComponent<AudioSource>();
            src.PlayOneShot(name, 1f);
            src.clip = AudioClips.Get(name);
            src.Play();
            w.StepFrames(2);
            Assert.Empty(rec.Played());
            Assert.False(src.isPlaying);
            Assert.Single(lines);
            Assert.StartsWith("warning:", lines[0]);
        }
        finally { Log.LineWritten -= OnLine; }
    }

    [Fact]
    public void PlayPauseResumeStop_ReachTheBackend()
    {
        var (w, rec) = NewWorld();
        var src = w.CreateNode("music").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = Tone("song", 2f);
        src.loop = true;
        src.volume = 0.5f;
        w.Step(Frame);
        Assert.Empty(rec.Played());
        Assert.False(src.isPlaying);

        src.Play();
        Assert.True(src.isPlaying);
        var play = Assert.Single(rec.OfKind(AudioEventKind.Play));
        Assert.Equal("song", play.Clip);
        Assert.True(play.Loop);
        Assert.False(play.OneShot);
        Assert.Equal(0.5f, play.Value);

        w.StepSeconds(0.5f);
        float t = src.time;
        Assert.InRange(t, 0.45f, 0.55f);

        src.Pause();
        Assert.False(src.isPlaying);
        Assert.True(src.IsPaused);
        Assert.True(rec.IsPaused(play.Voice));
        w.StepSeconds(0.5f);
        Assert.Equal(t, src.time);                    // the play head waits

        src.UnPause();
        Assert.True(src.isPlaying);
        Assert.False(rec.IsPaused(play.Voice));
        Assert.Single(rec.OfKind(AudioEventKind.Resume));

        src.Stop();
        Assert.False(src.isPlaying);
        Assert.True(rec.WasStopped(play.Voice));
    }

    [Fact]
    public void LoopFlag_DecidesWhetherTheClipEnds()
    {
        var (w, rec) = NewWorld();
        var once = w.CreateNode("once").AddComponent<AudioSource>();
        var looped = w.CreateNode("looped").AddComponent<AudioSource>();
        once.playOnAwake = looped.playOnAwake = false;
        once.clip = Tone("a", 1f);
        looped.clip = Tone("b", 1f);
        looped.loop = true;
        once.Play(); looped.Play();
        w.StepSeconds(0.9f);
        Assert.True(once.isPlaying);
        w.StepSeconds(0.2f);
        Assert.False(once.isPlaying);
        w.StepSeconds(2f);
        Assert.True(looped.isPlaying);
        Assert.InRange(looped.time, 0f, 1f);

        // turning the loop off while playing is passed on, and the clip then ends
        looped.loop = false;
        Assert.Contains(rec.OfKind(AudioEventKind.Loop), e => !e.Loop);
        w.StepSeconds(1.1f);
        Assert.False(looped.isPlaying);
    }

    [Fact]
    public void Pitch_ChangesPlayingSpeed()
    {
        var (w, _) = NewWorld();
        var src = w.CreateNode("doll").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = Tone("song", 1f);
        src.pitch = 2f;
        src.Play();
        w.StepSeconds(0.45f);
        Assert.True(src.isPlaying);
        w.StepSeconds(0.1f);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void OneShots_Overlap_UseTheSourceVolume_AndStopWithTheSource()
    {
        var (w, rec) = NewWorld();
        var src = w.CreateNode("fx").AddComponent<AudioSource>();
        src.volume = 0.5f;
        var shot = AudioClips.Get("gun_rifle_shot_04")!;
        src.PlayOneShot(shot, 0.8f);
        src.PlayOneShot(shot, 1f);
        var plays = rec.OfKind(AudioEventKind.Play);
        Assert.Equal(2, plays.Count);
        Assert.All(plays, p => Assert.True(p.OneShot));
        Assert.NotEqual(plays[0].Voice, plays[1].Voice);
        Assert.Equal(0.4f, plays[0].Value, 4);
        Assert.Equal(0.5f, plays[1].Value, 4);
        Assert.False(src.isPlaying);                 // one-shots are not the main clip
        Assert.Equal(2, src.OneShotCount);

        src.Stop();
        Assert.True(rec.WasStopped(plays[0].Voice));
        Assert.True(rec.WasStopped(plays[1].Voice));

        src.PlayOneShot(shot);
        w.StepSeconds(shot.Length + 0.1f);
        Assert.Equal(0, src.OneShotCount);            // forgotten once finished
    }

    [Fact]
    public void PlayOnAwake_StartsTheClipWhenEnabled_MuteSilencesIt()
    {
        var (w, rec) = NewWorld();
        var n = w.CreateNode("bg");
        var src = n.AddComponent<AudioSource>();
        src.clip = Tone("bg", 3f);
        src.loop = true;
        w.Step(Frame);
        Assert.True(src.isPlaying);
        Assert.Equal("bg", Assert.Single(rec.Played()));

        src.mute = true;
        Assert.Equal(0f, rec.OfKind(AudioEventKind.Volume).Last().Value);
        Assert.True(src.isPlaying);
        src.mute = false;
        Assert.Equal(1f, rec.OfKind(AudioEventKind.Volume).Last().Value);

        n.SetActive(false);                           // hiding the node stops it
        Assert.False(src.isPlaying);
        Assert.NotEmpty(rec.OfKind(AudioEventKind.Stop));
        n.SetActive(true);
        w.Step(Frame);
        Assert.True(src.isPlaying);
        Assert.Equal(2, rec.Played().Count);
    }

    [Fact]
    public void ListenerPause_FreezesSources_AndReachesTheBackend()
    {
        var (w, rec) = NewWorld();
        var src = w.CreateNode("m").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = Tone("m", 5f);
        src.Play();
        w.StepSeconds(0.5f);
        AudioListener.pause = true;
        Assert.True(rec.Paused);
        float t = src.time;
        w.StepSeconds(1f);
        Assert.Equal(t, src.time);
        AudioListener.pause = false;
        Assert.False(rec.Paused);
        w.StepSeconds(0.5f);
        Assert.True(src.time > t);
    }
}
