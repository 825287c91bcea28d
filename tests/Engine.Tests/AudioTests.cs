/*
 * Checks clip synthesis by name and the playback rules of AudioSource without making a sound.
 * Recipes registered once by the static constructor feed the clip tests, while the playback tests
 * mostly use silent clips of a chosen length. NewWorld swaps the world's audio backend for a
 * recording one, so a test can drive a source, step the world to move the play head, and then
 * compare the source's own state with the events that reached the backend.
 */
using Engine;

namespace Engine.Tests;

public class AudioTests
{
    private const float Frame = 1f / 60f;

    // recipes of this test assembly, registered the way a game registers its own
    private const string Blip = "engine_test_blip", Crash = "engine_test_crash", Crash2 = "engine_test_crash2", Loop = "engine_test_loop";

    /// <summary>
    /// Runs once, before the first test of the class, so the names are registered by the time a
    /// test looks them up. The library is static and the entries outlive each test.
    /// </summary>
    static AudioTests()
    {
        ClipLibrary.Register(Blip, 0.3f, false, s => s.Tone(0, 0.25f, 880f, 660f, Waveform.Square, 0.4f, 0.005f, 0.1f, 0.03f));
        ClipLibrary.Register(Crash, 1.2f, false, s =>
        {
            s.Noise(0, 0.8f, 0.6f, 0.001f, 0.2f, 0.1f, 0f, 0f, 3000f);
            for (int i = 0; i < 10; i++) s.Tone(s.Rand(0f, 0.6f), 0.3f, s.Rand(2000f, 6000f), 0, Waveform.Sine, 0.2f, 0.001f, 0.08f, 0.05f);
        });
        // Nearly the same recipe as the one above, only 0.1 s longer and with 14 tones instead of
        // 10, so that a later test can show that two close recipes still give different samples.
        ClipLibrary.Register(Crash2, 1.3f, false, s =>
        {
            s.Noise(0, 0.8f, 0.6f, 0.001f, 0.2f, 0.1f, 0f, 0f, 3000f);
            for (int i = 0; i < 14; i++) s.Tone(s.Rand(0f, 0.6f), 0.3f, s.Rand(2000f, 6000f), 0, Waveform.Sine, 0.2f, 0.001f, 0.08f, 0.05f);
        });
        ClipLibrary.Register(Loop, 8f, true, s =>
        {
            s.Line("C4:1 E4:1 G4:1 C5:1", 120f, Waveform.Triangle, 0.3f);
            s.Drums(120f, 4, kick: "x.......x.......", hat: "x.x.x.x.x.x.x.x.");
        }, 0.8f);
    }

    private static (World w, RecordingAudioBackend rec) NewWorld()
    {
        var w = new World(seed: 3) { RethrowExceptions = true };
        var rec = new RecordingAudioBackend();
        // The backend is replaced before a test creates a source, so no play event can slip past
        // the recorder.
        w.GetSystem<AudioSystem>().Backend = rec;
        return (w, rec);
    }

    /// <summary>
    /// Samples are left at zero, as these tests look at timing and events only. The count sets the
    /// length: 2 s at 22050 samples a second is 44100.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => new(name, new float[(int)(seconds * 22050)], 22050);

    [Fact]
    public void RegisteredRecipes_ResolveByName_ToAudibleClipsWithinRange()
    {
        foreach (var name in new[] { Blip, Crash, Crash2, Loop })
        {
            Assert.True(ClipLibrary.Has(name));
            Assert.Contains(name, ClipLibrary.Names);
            Assert.Contains(name, AudioClips.Names);
            var clip = AudioClips.Get(name);
            Assert.NotNull(clip);
            Assert.Same(clip, AudioClips.Get(name));       // made once, then kept
            Assert.Equal(name, clip!.Name);
            Assert.True(clip.SampleCount > 0, name);
            float peak = 0f;
            foreach (var v in clip.Samples)
            {
                Assert.True(v >= -1f && v <= 1f, $"{name}: sample {v} outside [-1, 1]");
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            // The range check alone would pass a clip of zeros, so a peak above 0.1 is asked for
            // as well.
            Assert.True(peak > 0.1f, $"{name} is silent (peak {peak})");
        }
        Assert.Equal(0.3f, AudioClips.Get(Blip)!.Length, 2);
        Assert.True(AudioClips.Get(Loop)!.IsMusic);
        Assert.False(AudioClips.Get(Crash)!.IsMusic);
        Assert.False(ClipLibrary.Has("engine_test_never_registered"));
        // An unknown name gives null from Create, not an exception.
        Assert.Null(ClipLibrary.Create("engine_test_never_registered"));
    }

    [Fact]
    public void Register_RefusesRecipesThatMakeNoClip()
    {
        Assert.Throws<ArgumentException>(() => ClipLibrary.Register("", 1f, false, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => ClipLibrary.Register("engine_test_empty", 0f, false, _ => { }));
        // A refused registration leaves no entry behind.
        Assert.False(ClipLibrary.Has("engine_test_empty"));
    }

    [Fact]
    public void ClipsAreSynthesisedOnFirstUse_AndAlwaysTheSame()
    {
        // Create builds a new clip on each call, unlike AudioClips.Get, which keeps one. Two
        // separate clips are needed here to show that the random draws in a recipe repeat exactly.
        var a = ClipLibrary.Create(Crash)!;
        var b = ClipLibrary.Create(Crash)!;
        Assert.False(a.IsSynthesised);
        Assert.True(a.Length > 0.5f);                 // known without synthesising
        Assert.False(a.IsSynthesised);
        // Reading Samples is what sets off the synthesis; reading Length, just before, did not.
        Assert.Equal(a.Samples, b.Samples);
        // Crash2 is the longer clip, so it is cut to the other's sample count. Otherwise the
        // difference in length alone would satisfy the check.
        Assert.NotEqual(a.Samples, ClipLibrary.Create(Crash2)!.Samples.Take(a.SampleCount).ToArray());
    }

    [Fact]
    public void UnknownClipName_WarnsOnce_AndPlaysNothing()
    {
        // The warning is given once per name, so this name must not be looked up in another test.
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
            // The clip is null here, and Play must then do nothing. In all the name was looked up
            // four times, yet one warning is expected.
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
        // The event is there straight after Play, with no step between, and carries the loop flag
        // and volume set beforehand.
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

        // Later checks use the voice number from the Play event, which ties pause, resume and stop
        // to that same voice.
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
        // After 3.1 s the play head of the 1 s clip has wrapped and still lies within the clip.
        Assert.InRange(looped.time, 0f, 1f);

        // turning the loop off while playing is passed on, and the clip then ends
        looped.loop = false;
        Assert.Contains(rec.OfKind(AudioEventKind.Loop), e => !e.Loop);
        // At most one second of the current pass can be left, so 1.1 s is enough for it to end.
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
        // At double pitch the 1 s clip lasts 0.5 s, between the two checks at 0.45 s and 0.55 s.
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
        var shot = AudioClips.Get(Blip)!;
        src.PlayOneShot(shot, 0.8f);
        src.PlayOneShot(shot, 1f);
        var plays = rec.OfKind(AudioEventKind.Play);
        Assert.Equal(2, plays.Count);
        Assert.All(plays, p => Assert.True(p.OneShot));
        Assert.NotEqual(plays[0].Voice, plays[1].Voice);
        // A one-shot's volume is the source volume times its own scale: 0.5 × 0.8 = 0.4, and 0.5 ×
        // 1 = 0.5 for the second.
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
        // The clip is given after the source was added and still plays, because the automatic
        // start waits for the next step.
        src.clip = Tone("bg", 3f);
        src.loop = true;
        w.Step(Frame);
        Assert.True(src.isPlaying);
        Assert.Equal("bg", Assert.Single(rec.Played()));

        src.mute = true;
        // Muting sends volume 0 but keeps the voice running, so the clip goes on in silence;
        // unmuting sends the source's own volume again.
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
        // Showing the node again starts a new voice instead of resuming the old one, hence a
        // second play event.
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
        // The pause is set on the listener type and not on a source, so it must be switched back
        // before the play head can move again.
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
