/*
 * Fills the engine's ClipLibrary with a table of named sound recipes. Register runs RegisterAll
 * once under a lock, and that goes through Add for single sounds and Music for loops, which both
 * record the name for Names as well. An entry is a clip length in seconds plus a lambda that
 * layers noise, tones and thumps on the Synth it is given, often through the small helpers at the
 * end. Layer times count from the start of the clip, so a longer layer needs a longer clip too.
 * Tunes are text of note:beats pairs, with bass lines built by Bass and Transpose, and the loop
 * lengths follow from the tempo.
 */
using Engine;

// recipes and scene data: each array is built once, where it is used
#pragma warning disable CA1861

namespace Game;

/// <summary>The game's sounds, synthesised from recipes the first time each is played: gun shots, glass,
/// footsteps, hits, pickups, jingles and the music loops of the mini-games. Names are the ones the game
/// plays by; a few extra names cover sounds the scenes choose themselves (the watcher's songs, the
/// ticking clock, countdown beeps, the whistle, impacts). <see cref="Register"/> fills the engine's clip
/// registry once per process; the boot does it before any world is made.</summary>
public static class GameClips
{
    /// <summary>
    /// Guards both _registered and _names. Names takes it twice in a row, once inside Register and
    /// once for its copy.
    /// </summary>
    private static readonly object _lock = new();
    /// <summary>
    /// Goes from false to true once and is never reset, so the table lives as long as the process.
    /// </summary>
    private static bool _registered;

    /// <summary>
    /// Grows only through Add and Music, which run inside Register's lock, so the order is that of
    /// registration. Callers of Names get a fresh array and cannot change this list.
    /// </summary>
    private static readonly List<string> _names = new();

    /// <summary>Every name this table registers.</summary>
    public static IReadOnlyList<string> Names { get { Register(); lock (_lock) return _names.ToArray(); } }

    /// <summary>Registers every recipe with <see cref="ClipLibrary"/>; later calls do nothing.</summary>
    public static void Register()
    {
        // A second thread calling at the same time waits here until the whole table is in, so it
        // cannot return with only half of the names registered.
        lock (_lock)
        {
            if (_registered) return;
            _registered = true;
            RegisterAll();
        }
    }

    /// <summary>
    /// Registers a sound that plays once: the false passed on is what sets it apart from Music.
    /// Call it only from RegisterAll, because it changes _names without taking the lock itself.
    /// </summary>
    private static void Add(string n, float sec, Action<Synth> b, float peak = 0.9f)
    {
        ClipLibrary.Register(n, sec, false, b, peak);
        _names.Add(n);
    }

    /// <summary>
    /// Registers a loop by passing true where Add passes false, with a slightly lower default peak
    /// of 0.8. The length should be a whole number of bars or ticks, or the beat stumbles where the
    /// loop joins. The locking rule of Add holds here as well.
    /// </summary>
    private static void Music(string n, float sec, Action<Synth> b, float peak = 0.8f)
    {
        ClipLibrary.Register(n, sec, true, b, peak);
        _names.Add(n);
    }

    /// <summary>
    /// The lambdas are only handed over here, not run, so anything they capture must still hold its
    /// value when the engine calls them later.
    /// </summary>
    private static void RegisterAll()
    {
        // ---------- guns and blasts ----------
        Add("gun_rifle_shot_04", 0.9f, s => Shot(s, crack: 1f, body: 0.12f, boom: 110f, tail: 0.35f));
        Add("SniperShoot", 1.1f, s => Shot(s, crack: 1.1f, body: 0.09f, boom: 130f, tail: 0.5f));
        Add("Shotgun", 1.0f, s => Shot(s, crack: 0.8f, body: 0.2f, boom: 85f, tail: 0.4f));
        Add("Gun_Flame", 0.8f, s =>
        {
            s.Noise(0, 0.8f, 0.7f, 0.06f, 0.3f, 0.1f, 500f, 2600f, 120f, tremolo: 0.5f, tremRate: 23f);
            // Fourteen tiny crackles at random moments over the roar. The latest starts at 0.6 and
            // lasts 0.02, well inside the 0.8 second clip.
            for (int i = 0; i < 14; i++) s.Noise(s.Rand(0.05f, 0.6f), 0.02f, 0.3f, 0.001f, 0.004f, 0.004f, 0f, 0f, 2000f);
            s.Thump(0, 90f, 50f, 0.5f, 0.06f);
        });
        Add("Explosion", 1.7f, s => Blast(s, 1f, 0.55f));
        Add("ExplodeBomb", 1.3f, s => Blast(s, 0.8f, 0.4f));
        Add("BossDeath", 2.4f, s =>
        {
            // Blast fits itself to this clip's 2.4 seconds. The falling growl is added after it,
            // and the low-pass comes last.
            Blast(s, 1f, 0.7f);
            s.Tone(0.05f, 1.6f, 160f, 45f, Waveform.Saw, 0.35f, 0.05f, 0.7f, 0.3f, vibrato: 0.03f, vibRate: 7f);
            s.Lowpass(2500f);
        });

        // ---------- glass ----------
        Add("Glass1", 1.2f, s => Glass(s, 12));
        Add("Glass2", 1.3f, s => Glass(s, 16));

        // ---------- movement ----------
        Add("Jump", 0.32f, s =>
        {
            // The square and the sine both rise from start to end, the sine exactly an octave
            // above: 260 to 820 against 520 to 1640.
            s.Tone(0, 0.28f, 260f, 820f, Waveform.Square, 0.32f, 0.004f, 0.12f, 0.04f);
            s.Tone(0, 0.28f, 520f, 1640f, Waveform.Sine, 0.15f, 0.004f, 0.1f, 0.04f);
        });
        Add("Jump1", 0.4f, s => s.Noise(0, 0.4f, 0.7f, 0.1f, 0.15f, 0.08f, 400f, 2600f, 150f));
        Add("JumpOutWater", 0.8f, s => { Splash(s, 0f, 1f); Bubbles(s, 0.1f, 0.6f, 6); });
        // The second stroke starts at 0.45, just as the first splash's 0.45 seconds are over, and
        // ends with the clip at 0.9.
        Add("Swimming", 0.9f, s => { Splash(s, 0f, 0.6f); Splash(s, 0.45f, 0.5f); });
        for (int i = 1; i <= 4; i++)
        {
            // The lambda needs its own copy: a for loop has one shared i, which would read 5 in
            // all four recipes once the loop is over.
            int k = i;
            Add("run" + k, 0.16f, s =>
            {
                // The step number shifts the pitch a little so that a run does not sound like one
                // repeated sample: 790 for run1 up to 1060 for run4, with the thump going from 108
                // to 132.
                s.Noise(0, 0.12f, 0.8f, 0.001f, 0.025f, 0.02f, 700f + 90f * k, 400f, 60f);
                s.Thump(0, 100f + 8f * k, 60f, 0.5f, 0.025f);
            }, 0.7f);
        }
        Add("Boost", 0.8f, s =>
        {
            s.Tone(0, 0.7f, 180f, 1400f, Waveform.Saw, 0.3f, 0.02f, 0f, 0.2f);
            s.Noise(0, 0.7f, 0.35f, 0.05f, 0f, 0.3f, 600f, 5000f, 300f);
            s.Lowpass(5000f);
        });
        Add("Scream", 1.3f, s =>
        {
            // Three voices start 0.01 seconds apart, at 640, 647.68 and 655.36, with vibrato rates
            // of 6.2, 7.2 and 8.2. The small mismatches make one scream sound rough and thick.
            for (int v = 0; v < 3; v++)
                s.Tone(0.01f * v, 1.2f, 640f * (1f + 0.012f * v), 430f, Waveform.Saw, 0.3f, 0.06f, 0f, 0.45f, vibrato: 0.035f, vibRate: 6.2f + v);
            s.Noise(0, 1.2f, 0.12f, 0.06f, 0f, 0.45f, 3000f, 2000f, 800f);
            s.Lowpass(2200f);
            s.Saturate(1.8f);
        });

        // ---------- hits and bodies ----------
        for (int i = 1; i <= 4; i++)
        {
            int k = i;
            // Pitches come out as 0.92, 1, 1.08 and 1.16, so punch2 has the same pitch as the
            // plain punch below.
            Add("punch" + k, 0.28f, s => Punch(s, 1f + 0.08f * (k - 2)));
        }
        // the road game's fists and hits ask for the plain names
        Add("punch", 0.28f, s => Punch(s, 1f));
        for (int i = 1; i <= 3; i++)
        {
            int k = i;
            // Pitches are 0.95, 1.05 and 1.15. The short click is added after Punch has finished
            // with its own Saturate call.
            Add("Impact" + k, 0.3f, s => { Punch(s, 0.85f + 0.1f * k); s.Noise(0, 0.05f, 0.4f, 0.001f, 0.01f, 0.01f, 0f, 0f, 3000f); });
        }
        Add("Impact", 0.3f, s => { Punch(s, 0.9f); s.Noise(0, 0.05f, 0.4f, 0.001f, 0.01f, 0.01f, 0f, 0f, 3000f); });
        Add("hurt", 0.38f, s => Grunt(s, 210f));
        Add("hurt0", 0.38f, s => Grunt(s, 330f));
        Add("hurt1", 0.38f, s => Grunt(s, 200f));
        Add("Cough0", 0.6f, s => Cough(s, 300f));
        Add("Cough1", 0.6f, s => Cough(s, 190f));
        Add("Death", 0.95f, s =>
        {
            s.Tone(0, 0.9f, 420f, 70f, Waveform.Saw, 0.4f, 0.01f, 0.5f, 0.2f);
            s.Noise(0, 0.2f, 0.4f, 0.001f, 0.05f, 0.05f, 1500f, 400f);
            s.Lowpass(2500f);
        });
        Add("DeadSound", 1.3f, s =>
        {
            // Four falling semitones, one each 0.25 seconds. The first three last 0.24, leaving a
            // small gap; the last starts at 0.75 and lasts 0.55, which ends exactly at the clip's
            // 1.3.
            string[] notes = { "G4", "F#4", "F4", "E4" };
            for (int i = 0; i < 4; i++)
            {
                float f = Synth.Note(notes[i]);
                float len = i == 3 ? 0.55f : 0.24f;
                // Only the last note sags, to 94 percent of its pitch, and wobbles. The others
                // hold their pitch.
                s.Tone(i * 0.25f, len, f, i == 3 ? f * 0.94f : f, Waveform.Square, 0.3f, 0.01f, 0f, 0.06f, vibrato: i == 3 ? 0.02f : 0f);
                // Doubles each note an octave lower to give the thin square wave some weight.
                s.Tone(i * 0.25f, len, f / 2, 0, Waveform.Triangle, 0.25f, 0.01f, 0f, 0.06f);
            }
            s.Lowpass(2000f);
        });
        Add("GORE_Splat_Hit_Bubbles_mono", 0.85f, s =>
        {
            s.Noise(0, 0.3f, 1f, 0.001f, 0.07f, 0.05f, 1300f, 300f);
            s.Thump(0, 90f, 45f, 0.8f, 0.05f);
            Bubbles(s, 0.08f, 0.7f, 9);
        });
        Add("KnifeHit", 0.45f, s =>
        {
            s.Noise(0, 0.04f, 0.6f, 0.001f, 0.008f, 0.01f, 0f, 0f, 3000f);
            // The three pitches are not whole multiples of one another, which makes the ring
            // metallic rather than musical. Each gets its own random decay.
            foreach (var f in new[] { 2650f, 3920f, 5230f }) s.Tone(0, 0.4f, f, 0, Waveform.Sine, 0.18f, 0.001f, s.Rand(0.06f, 0.14f), 0.05f);
        });
        Add("sword_sound", 0.7f, s =>
        {
            s.Noise(0, 0.35f, 0.6f, 0.12f, 0.1f, 0.05f, 900f, 6000f, 400f);
            s.Tone(0.1f, 0.6f, 3150f, 3100f, Waveform.Sine, 0.18f, 0.02f, 0.22f, 0.1f, vibrato: 0.004f, vibRate: 9f);
            s.Tone(0.1f, 0.6f, 4720f, 4700f, Waveform.Sine, 0.1f, 0.02f, 0.16f, 0.1f);
        });
        Add("DinoBite", 0.6f, s =>
        {
            // Five crunches start 0.035 seconds apart but last 0.06, so each overlaps the next and
            // they blend into one bite.
            for (int i = 0; i < 5; i++) s.Noise(0.02f + i * 0.035f, 0.06f, 0.6f, 0.001f, 0.015f, 0.01f, 1500f, 700f, 100f);
            s.Thump(0, 110f, 40f, 0.9f, 0.08f);
        });
        Add("Roar", 1.7f, s =>
        {
            // The three layers of the roar flutter at different rates, 31, 27 and 29, so their
            // pulses drift against each other instead of beating as one.
            s.Tone(0, 1.6f, 95f, 68f, Waveform.Saw, 0.5f, 0.15f, 0f, 0.55f, vibrato: 0.02f, vibRate: 5f, tremolo: 0.6f, tremRate: 31f);
            s.Tone(0, 1.6f, 142f, 100f, Waveform.Saw, 0.25f, 0.2f, 0f, 0.55f, tremolo: 0.5f, tremRate: 27f);
            s.Noise(0, 1.6f, 0.4f, 0.15f, 0f, 0.6f, 900f, 500f, 80f, tremolo: 0.5f, tremRate: 29f);
            s.Lowpass(1400f);
            s.Saturate(2f);
        });

        // ---------- pickups and interface ----------
        Add("PickUp", 0.26f, s =>
        {
            s.Tone(0, 0.08f, Synth.Note("E6"), 0, Waveform.Square, 0.25f, 0.002f, 0f, 0.01f);
            // Starts at 0.08, the moment the first note ends, and is over at 0.25 in a clip of
            // 0.26.
            s.Tone(0.08f, 0.17f, Synth.Note("B6"), 0, Waveform.Square, 0.25f, 0.002f, 0.08f, 0.03f);
        }, 0.7f);
        Add("money_pickup_1", 0.4f, s => Coin(s, 0f, "B5", "E6"), 0.7f);
        Add("money_pickup_2", 0.4f, s => Coin(s, 0f, "A5", "D6"), 0.7f);
        // Six coins 0.09 seconds apart, alternating between two note pairs. Coins overlap, hence
        // the amplitude of 0.6. The last starts at 0.45 and needs 0.37 more, so it ends at 0.82 of
        // the 0.9 seconds.
        Add("CoinsAdd", 0.9f, s => { for (int i = 0; i < 6; i++) Coin(s, i * 0.09f, i % 2 == 0 ? "B5" : "C#6", i % 2 == 0 ? "E6" : "F#6", 0.6f); }, 0.7f);
        Add("pickUpEnergy", 0.5f, s =>
        {
            s.Tone(0, 0.45f, 400f, 1700f, Waveform.Triangle, 0.4f, 0.01f, 0f, 0.12f, tremolo: 0.5f, tremRate: 30f);
            for (int i = 0; i < 4; i++) s.Tone(0.1f + i * 0.07f, 0.12f, s.Rand(2500f, 4000f), 0, Waveform.Sine, 0.1f, 0.002f, 0.04f);
        }, 0.75f);
        Add("PickUpItemOutfit", 0.8f, s =>
        {
            s.Noise(0, 0.3f, 0.35f, 0.08f, 0.1f, 0.05f, 800f, 4000f, 300f);
            Arp(s, 0.15f, 0.09f, 0.4f, Waveform.Bell, 0.35f, "C6", "E6", "G6");
        }, 0.75f);
        Add("PickupItems", 0.6f, s => Arp(s, 0f, 0.07f, 0.35f, Waveform.Bell, 0.4f, "G5", "C6", "E6"), 0.75f);
        Add("Upgrade", 1.0f, s =>
        {
            Arp(s, 0f, 0.08f, 0.5f, Waveform.Triangle, 0.35f, "C5", "E5", "G5", "C6", "E6");
            for (int i = 0; i < 6; i++) s.Tone(0.35f + i * 0.06f, 0.2f, s.Rand(3000f, 5000f), 0, Waveform.Sine, 0.08f, 0.002f, 0.06f);
        }, 0.8f);
        Add("weapon_pickup2", 0.7f, s =>
        {
            s.Noise(0, 0.25f, 0.3f, 0.05f, 0.08f, 0.05f, 1000f, 4000f, 300f);
            // Two clinks, the second higher. The factors 1.51 and 2.37 are deliberately not whole
            // numbers, which gives a metal ring. The second clink ends at 0.61, inside the 0.7
            // second clip.
            foreach (var (at, f) in new[] { (0.05f, 1900f), (0.16f, 2500f) })
            {
                s.Noise(at, 0.02f, 0.6f, 0.0005f, 0.005f, 0.005f, 0f, 0f, 2500f);
                s.Tone(at, 0.45f, f, 0, Waveform.Sine, 0.22f, 0.001f, 0.12f, 0.05f);
                s.Tone(at, 0.45f, f * 1.51f, 0, Waveform.Sine, 0.12f, 0.001f, 0.08f, 0.05f);
                s.Tone(at, 0.45f, f * 2.37f, 0, Waveform.Sine, 0.08f, 0.001f, 0.05f, 0.05f);
            }
        });
        Add("OpenVali", 0.65f, s =>
        {
            s.Noise(0, 0.03f, 0.8f, 0.001f, 0.006f, 0.005f, 0f, 0f, 1500f);
            s.Noise(0.07f, 0.03f, 0.8f, 0.001f, 0.006f, 0.005f, 0f, 0f, 1500f);
            s.Thump(0.07f, 300f, 150f, 0.3f, 0.02f);
            s.Noise(0.12f, 0.45f, 0.3f, 0.1f, 0.12f, 0.1f, 600f, 3000f, 200f);
        }, 0.75f);
        Add("ButtonTrigger", 0.4f, s =>
        {
            s.Noise(0, 0.03f, 0.7f, 0.001f, 0.006f, 0.005f, 0f, 0f, 1200f);
            s.Thump(0, 220f, 110f, 0.6f, 0.03f);
            s.Tone(0.05f, 0.3f, 880f, 0, Waveform.Square, 0.2f, 0.003f, 0.08f, 0.05f);
        });
        Add("CountdownBeep", 0.2f, s => s.Tone(0, 0.18f, 880f, 0, Waveform.Square, 0.3f, 0.003f, 0f, 0.03f), 0.6f);
        // At 1320 against the beep's 880, a ratio of 3 to 2, the go signal sounds a fifth above
        // the countdown.
        Add("CountdownGo", 0.5f, s => s.Tone(0, 0.48f, 1320f, 0, Waveform.Square, 0.3f, 0.003f, 0.25f, 0.06f), 0.6f);
        Add("Whistle", 0.9f, s =>
        {
            s.Tone(0, 0.85f, 2650f, 2600f, Waveform.Sine, 0.5f, 0.02f, 0f, 0.1f, vibrato: 0.03f, vibRate: 27f);
            s.Noise(0, 0.85f, 0.08f, 0.02f, 0f, 0.1f, 0f, 0f, 2000f);
        }, 0.75f);
        // A loop of one second with ticks at 0 and 0.5, so repeating it gives an even two ticks a
        // second, high then low. Changing the length or the second tick's time makes the clock
        // limp.
        Music("Ticking", 1.0f, s =>
        {
            Tick(s, 0f, 2200f);
            Tick(s, 0.5f, 1500f);
        }, 0.6f);
        Add("CrowdCheer", 2.8f, s =>
        {
            // Eight noise bands with random start, pitch and flutter make the body of the crowd.
            // The latest ends at 2.7, just inside the 2.8 second clip.
            for (int i = 0; i < 8; i++)
                s.Noise(s.Rand(0f, 0.2f), 2.5f, 0.25f, 0.3f, 1.6f, 0.5f, s.Rand(900f, 1800f), s.Rand(600f, 1200f), 250f, tremolo: 0.4f, tremRate: s.Rand(3f, 7f));
            for (int i = 0; i < 12; i++)
            {
                // Single voices rising by 5 to 30 percent, kept very quiet so that none stands out
                // of the crowd.
                float f = s.Rand(260f, 620f);
                s.Tone(s.Rand(0f, 0.9f), s.Rand(0.5f, 1.2f), f, f * s.Rand(1.05f, 1.3f), Waveform.Saw, 0.06f, 0.08f, 0f, 0.3f, vibrato: 0.02f);
            }
            for (int i = 0; i < 40; i++) s.Clap(s.Rand(0.1f, 2.4f), s.Rand(0.12f, 0.3f));
            s.Lowpass(4000f);
        });
        Add("AppError", 0.75f, s =>
        {
            foreach (var (at, len) in new[] { (0f, 0.25f), (0.32f, 0.38f) })
            {
                // The square at 98 and the saw at 104 lie so close together that they beat about
                // six times a second, which gives the harsh buzz.
                s.Tone(at, len, 98f, 0, Waveform.Square, 0.35f, 0.005f, 0f, 0.03f);
                s.Tone(at, len, 104f, 0, Waveform.Saw, 0.3f, 0.005f, 0f, 0.03f);
            }
            s.Lowpass(1800f);
            s.Saturate(1.5f);
        });

        // ---------- jingles ----------
        Add("Victory", 2.0f, s =>
        {
            const float bpm = 200f;
            s.Line("C5:0.5 E5:0.5 G5:0.5 C6:3.5", bpm, Waveform.Triangle, 0.35f, 0, 0.95f, 0.005f, 0f, 0.3f);
            s.Line("C5:0.5 E5:0.5 G5:0.5 C6:3.5", bpm, Waveform.Square, 0.12f, 0, 0.95f, 0.005f, 0f, 0.3f);
            // The chord joins the held top note: the three half-beat notes before that add up to
            // 1.5 beats, the offset given here.
            s.Line("C4+E4+G4:3.5", bpm, Waveform.Triangle, 0.14f, 1.5f, 1f, 0.03f, 0f, 0.4f);
            s.Line("C3:0.5 E3:0.5 G3:0.5 C3:3.5", bpm, Waveform.Triangle, 0.35f, 0, 0.95f, 0.005f, 0f, 0.3f);
            for (int i = 0; i < 6; i++) s.Tone(0.5f + i * 0.1f, 0.3f, s.Rand(2000f, 4200f), 0, Waveform.Bell, 0.06f, 0.002f, 0.1f);
        });
        Add("Win", 2.3f, s =>
        {
            const float bpm = 160f;
            // Six beats in all, 2.25 seconds at this tempo, in a clip of 2.3. The first three
            // notes are a triplet, written 0.33, 0.33 and 0.34 so that they fill exactly one beat.
            // The bass below also adds up to six.
            const string fanfare = "G4:0.33 G4:0.33 G4:0.34 C5:1 G4:0.5 C5:0.5 E5:3";
            s.Line(fanfare, bpm, Waveform.Saw, 0.22f, 0, 0.9f, 0.02f, 0f, 0.25f, vibrato: 0.006f);
            s.Line(fanfare, bpm, Waveform.Square, 0.12f, 0, 0.9f, 0.02f, 0f, 0.25f, octaveShift: -1);
            s.Line("C3:2 G2:1 C3:3", bpm, Waveform.Triangle, 0.35f, 0, 0.95f);
            // Two beats at 160 per minute are 0.75 seconds, so the thump lands where the bass
            // moves to G2. It is given in seconds and must be reworked if the tempo changes.
            s.Thump(0.75f, 120f, 45f, 0.6f, 0.08f);
            s.Lowpass(3500f);
        });
        Add("hey_heyBgSound", 2.4f, s =>
        {
            // Four shouts 0.6 seconds apart fill the 2.4 second clip, with a clap 0.3 after each,
            // so shout and clap alternate evenly.
            for (int k = 0; k < 4; k++)
            {
                float at = k * 0.6f;
                for (int v = 0; v < 6; v++)
                {
                    // Each of the six voices gets its own pitch and a delay of up to 0.02 seconds,
                    // so the shout sounds like a group and not one loud voice.
                    float f = s.Rand(170f, 260f);
                    s.Tone(at + s.Rand(0f, 0.02f), 0.28f, f, f * 0.85f, Waveform.Saw, 0.15f, 0.02f, 0.12f, 0.05f);
                }
                s.Noise(at, 0.25f, 0.25f, 0.01f, 0.06f, 0.05f, 2500f, 1500f, 500f);
                s.Clap(at + 0.3f, 0.4f);
            }
            s.Lowpass(2400f);
            s.Saturate(1.4f);
        });

        // ---------- songs ----------
        Add("DollSong", 5.4f, s =>
        {
            const float bpm = 184f;
            // The melody's 16 beats take about 5.22 seconds at 184 per minute. The remaining 0.18
            // of the clip leave the last note and the echo some room.
            s.Line(DollMelody, bpm, Waveform.Bell, 0.45f, 0, 0.95f, 0.003f, 0.35f, 0.05f);
            s.Line("C4:4 G3:4 A3:4 G3:2 C4:2", bpm, Waveform.Triangle, 0.16f, 0, 0.98f, 0.02f, 0.6f, 0.1f);
            s.Echo(0.17f, 0.25f, 2);
        }, 0.8f);
        Add("MonsterSong", 5.4f, s =>
        {
            const float bpm = 184f;
            // Flattening E and A turns the doll's C major tune into C minor. The replacement works
            // on the text, so only notes written as E5 and A5 are changed; an E in another octave
            // added to the melody would stay as it is.
            s.Line(DollMelody.Replace("E5", "Eb5").Replace("A5", "Ab5"), bpm, Waveform.Saw, 0.25f, 0, 0.9f, 0.02f, 0f, 0.08f, vibrato: 0.012f, octaveShift: -1);
            s.Line(DollMelody.Replace("E5", "Eb5").Replace("A5", "Ab5"), bpm, Waveform.Bell, 0.2f, 0, 0.9f, 0.003f, 0.3f, 0.05f);
            s.Tone(0, 5.3f, Synth.Note("C2"), 0, Waveform.Saw, 0.18f, 0.3f, 0f, 0.5f, tremolo: 0.5f, tremRate: 3f);
            s.Lowpass(2000f);
            s.Echo(0.22f, 0.3f, 2);
        }, 0.8f);

        // Eight bars of four beats at 128 per minute, which is 15 seconds. The melody, bass,
        // chords and drums each add up to 32 beats; a part edited to another total would run out
        // early or past the loop's end.
        Music("TugOfWarBgSound", 32 * 60f / 128f, s =>
        {
            const float bpm = 128f;
            s.Line("A4:0.5 A4:0.5 C5:0.5 A4:0.5 E5:1 D5:0.5 C5:0.5 B4:1 C5:0.5 B4:0.5 A4:2 " +
                   "A4:0.5 A4:0.5 C5:0.5 A4:0.5 F5:1 E5:0.5 D5:0.5 E5:1 D5:0.5 B4:0.5 G4:2 " +
                   "C5:1 C5:0.5 D5:0.5 E5:1 C5:1 D5:1 B4:1 G4:2 " +
                   "A4:0.5 B4:0.5 C5:0.5 D5:0.5 E5:1 A5:1 G#5:1 E5:1 A5:2", bpm, Waveform.Square, 0.16f, 0, 0.8f, 0.005f, 0f, 0.03f);
            s.Line(Bass(new[] { "A2", "A2", "F2", "G2", "F2", "G2", "A2", "E2" }), bpm, Waveform.Saw, 0.22f, 0, 0.7f, 0.005f, 0.15f, 0.02f);
            s.Line("A3+C4+E4:4 A3+C4+E4:4 F3+A3+C4:4 G3+B3+D4:4 F3+A3+C4:4 G3+B3+D4:4 A3+C4+E4:4 E3+G#3+B3:4",
                bpm, Waveform.Triangle, 0.06f, 0, 1f, 0.05f, 0f, 0.1f);
            // One character is a sixteenth, so 16 make a bar, repeated for 8 bars. Here the kick
            // falls on beats one and three, the snare on two and four.
            s.Drums(bpm, 8, kick: "x.......x.......", snare: "....x.......x.oo", hat: "x.o.x.o.x.o.x.o.");
            s.Lowpass(6000f);
        });
        // The same 32 beats at 120 per minute make 16 seconds.
        Music("BGMusic", 32 * 60f / 120f, s =>
        {
            const float bpm = 120f;
            // Three bars that are played twice. Each time a different fourth bar follows, the
            // first closing with a beat of rest and the second on a long C6. The trailing space
            // matters, as the next notes are joined straight on.
            const string a = "E5:0.5 G5:0.5 C6:1 B5:0.5 G5:0.5 E5:1 D5:0.5 G5:0.5 B5:1 A5:0.5 G5:0.5 D5:1 C5:0.5 E5:0.5 A5:1 G5:0.5 E5:0.5 C5:1 ";
            s.Line(a + "F5:1 E5:0.5 D5:0.5 C5:1 -:1 " + a + "F5:1 A5:0.5 G5:0.5 C6:2", bpm, Waveform.Pulse, 0.15f, 0, 0.75f, 0.004f, 0.25f, 0.03f);
            s.Line(Bass(new[] { "C3", "G2", "A2", "F2", "C3", "G2", "A2", "F2" }), bpm, Waveform.Triangle, 0.4f, 0, 0.8f, 0.005f, 0f, 0.03f);
            s.Line("C4+E4+G4:4 B3+D4+G4:4 A3+C4+E4:4 A3+C4+F4:4 C4+E4+G4:4 B3+D4+G4:4 A3+C4+E4:4 A3+C4+F4:4",
                bpm, Waveform.Triangle, 0.06f, 0, 1f, 0.08f, 0f, 0.15f);
            s.Drums(bpm, 8, kick: "x.......x.x.....", snare: "....x.......x...", hat: "o.x.o.x.o.x.o.x.");
        });
        // At 150 per minute the 32 beats last 12.8 seconds.
        Music("BG_Boss", 32 * 60f / 150f, s =>
        {
            const float bpm = 150f;
            // Two bars, eight beats, that open both halves of the tune. The dash entry is a rest
            // of a quarter beat.
            const string b1 = "E5:0.5 -:0.25 E5:0.25 G5:0.5 E5:0.5 A5:0.5 G5:0.5 F#5:0.5 D5:0.5 E5:1.5 B4:0.5 E5:1 G5:1 ";
            s.Line(b1 + "C5:0.5 E5:0.5 G5:0.5 C6:0.5 B5:1 G5:1 D5:0.5 F#5:0.5 A5:0.5 D6:0.5 C6:1 A5:1 " +
                   b1 + "C5:0.5 E5:0.5 G5:0.5 C6:0.5 B5:1 G5:1 B4:0.5 D#5:0.5 F#5:0.5 B5:0.5 A5:1 F#5:1",
                bpm, Waveform.Saw, 0.12f, 0, 0.8f, 0.004f, 0f, 0.03f);
            s.Line(Bass(new[] { "E2", "E2", "C2", "D2", "E2", "E2", "C2", "B1" }, sixteenths: true), bpm, Waveform.Saw, 0.2f, 0, 0.6f, 0.003f, 0.08f, 0.01f);
            s.Drums(bpm, 8, kick: "x...x...x...x...", snare: "....x.......x...", hat: "xoxoxoxoxoxoxoxo");
            s.Lowpass(5000f);
            s.Saturate(1.2f);
        });
    }

    /// <summary>
    /// Four bars of four beats, shared by DollSong and MonsterSong, so an edit here changes both.
    /// The accompaniment in DollSong is written for the same 16 beats.
    /// </summary>
    private const string DollMelody = "E5:1 E5:1 G5:1 E5:0.5 D5:0.5 C5:1 D5:1 E5:2 E5:1 G5:1 A5:1 G5:0.5 E5:0.5 D5:1 E5:0.5 D5:0.5 C5:2";

    /// <summary>A bass line in eighths (root, root, octave, root, fifth...) or driving sixteenths, one root per bar.</summary>
    private static string Bass(string[] roots, bool sixteenths = false)
    {
        // Either pattern gives four beats per root: eight notes of 0.5 or sixteen of 0.25. Eight
        // roots thus fill the 32 beats of a loop. In eighths, A2 becomes A2 A2 A3 A2 E3 A2 A3 E3.
        var sb = new System.Text.StringBuilder();
        foreach (var r in roots)
        {
            string up = Transpose(r, 12), fifth = Transpose(r, 7);
            // In sixteenths the root is hammered throughout, apart from the seventh note of each
            // half bar, which jumps up an octave.
            if (sixteenths)
                for (int i = 0; i < 16; i++) sb.Append(i % 8 == 6 ? up : r).Append(":0.25 ");
            else
                foreach (var n in new[] { r, r, up, r, fifth, r, up, fifth }) sb.Append(n).Append(":0.5 ");
        }
        return sb.ToString();
    }

    /// <summary>
    /// The position is the number of semitones above C, as Transpose needs, so the order must not
    /// change. Only sharps are listed, so a flat never comes out.
    /// </summary>
    private static readonly string[] Sharps = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    /// <summary>
    /// Moves a note name by a number of semitones, going through its frequency and the MIDI number,
    /// where A4 is 69 at 440 Hz. For A2 and 12: 110 Hz is two octaves down, so 69 - 24 + 12 = 57;
    /// 57 % 12 is 9, an A, and 57 / 12 - 1 is 3, giving A3.
    /// </summary>
    private static string Transpose(string note, int semis)
    {
        float f = Synth.Note(note);
        // Rounding comes before the cast because the cast cuts off decimals, and a result of
        // 44.999 would otherwise land a semitone too low.
        int midi = (int)MathF.Round(69 + 12 * MathF.Log2(f / 440f)) + semis;
        return Sharps[midi % 12] + (midi / 12 - 1);
    }

    // ---------- building blocks ----------
    private static void Shot(Synth s, float crack, float body, float boom, float tail)
    {
        s.Noise(0, 0.08f, crack, 0.0005f, 0.018f, 0.01f, 0f, 0f, 1500f);
        s.Noise(0, 0.6f, 0.85f, 0.001f, body, 0.05f, 3000f, 350f, 40f);
        s.Thump(0, boom, 42f, 0.9f, 0.08f);
        // The echo of the shot runs for twice the tail, starting at 0.06. A tail of 0.5 ends at
        // 1.06, which is why SniperShoot is 1.1 seconds long; a longer tail needs a longer clip.
        s.Noise(0.06f, tail * 2f, 0.22f, 0.02f, tail, 0.1f, 900f, 500f);
        s.Saturate(1.6f);
    }

    private static void Blast(Synth s, float amp, float decay)
    {
        s.Noise(0, 0.1f, amp, 0.001f, 0.03f, 0.02f, 0f, 0f, 800f);
        // Lasts as long as the clip itself, so one helper serves blasts of any length. The
        // crackles below keep to the first 60 percent, up to 1.02 seconds for Explosion.
        s.Noise(0, s.Seconds, amp, 0.005f, decay, 0.2f, 1500f, 120f, 20f);
        s.Thump(0, 75f, 28f, amp, decay * 0.5f);
        for (int i = 0; i < 18; i++) s.Noise(s.Rand(0.05f, s.Seconds * 0.6f), 0.03f, s.Rand(0.1f, 0.35f), 0.001f, 0.006f, 0.005f, 3000f, 2000f, 600f);
        s.Saturate(1.8f);
    }

    private static void Glass(Synth s, int shards)
    {
        s.Noise(0, 0.06f, 1f, 0.0005f, 0.012f, 0.01f, 0f, 0f, 3000f);
        s.Noise(0, 0.8f, 0.35f, 0.001f, 0.15f, 0.1f, 0f, 0f, 4500f);
        // the pane rings as it breaks
        foreach (var f in new[] { s.Rand(1700f, 2100f), s.Rand(2900f, 3400f), s.Rand(4300f, 4900f) })
            s.Tone(0, 0.9f, f, f * 0.995f, Waveform.Sine, 0.12f, 0.001f, 0.3f, 0.1f);
        for (int i = 0; i < shards; i++)
        {
            // Multiplying two random numbers crowds the shards towards the break and leaves a few
            // late ones. The latest starts at 0.7 and rings for 0.3, still inside both glass
            // clips.
            float at = s.Rand(0.02f, 0.7f) * s.Rand(0.3f, 1f);
            float f = s.Rand(2400f, 7000f);
            s.Tone(at, 0.3f, f, f * 1.01f, Waveform.Sine, s.Rand(0.1f, 0.3f), 0.0005f, s.Rand(0.03f, 0.12f), 0.05f);
            s.Noise(at, 0.02f, 0.25f, 0.0005f, 0.004f, 0.005f, 0f, 0f, 5000f);
        }
    }

    private static void Splash(Synth s, float at, float amp)
    {
        s.Noise(at, 0.45f, amp, 0.01f, 0.12f, 0.1f, 2500f, 700f, 120f);
        s.Noise(at, 0.25f, amp * 0.4f, 0.005f, 0.06f, 0.05f, 0f, 0f, 3000f);
    }

    private static void Bubbles(Synth s, float from, float to, int n)
    {
        // Each bubble is a blip whose pitch rises to 1.8 times its start. It may begin as late as
        // the given end and lasts 0.05 beyond that, so the clip needs this much extra.
        for (int i = 0; i < n; i++)
        {
            float f = s.Rand(250f, 700f);
            s.Tone(s.Rand(from, to), 0.05f, f, f * 1.8f, Waveform.Sine, s.Rand(0.15f, 0.35f), 0.002f, 0.015f, 0.01f);
        }
    }

    private static void Punch(Synth s, float pitch)
    {
        // The pitch factor scales the thump and the start of the noise sweep. The click two lines
        // down stays the same for all punches.
        s.Thump(0, 140f * pitch, 55f * pitch, 1f, 0.05f);
        s.Noise(0, 0.08f, 0.7f, 0.0005f, 0.02f, 0.02f, 2500f * pitch, 900f);
        s.Noise(0, 0.03f, 0.5f, 0.0005f, 0.006f, 0.005f, 0f, 0f, 2000f);
        s.Saturate(1.5f);
    }

    private static void Grunt(Synth s, float f)
    {
        s.Tone(0, 0.32f, f, f * 0.7f, Waveform.Saw, 0.5f, 0.01f, 0.12f, 0.05f, vibrato: 0.02f, vibRate: 11f);
        s.Noise(0, 0.2f, 0.2f, 0.005f, 0.06f, 0.04f, 1800f, 900f, 200f);
        s.Lowpass(1600f);
    }

    private static void Cough(Synth s, float f)
    {
        // Two barks, the second starting 0.02 seconds after the noise of the first has ended.
        foreach (var at in new[] { 0f, 0.24f })
        {
            s.Noise(at, 0.22f, 0.8f, 0.004f, 0.07f, 0.05f, 1600f, 700f, 250f);
            s.Tone(at, 0.16f, f, f * 0.8f, Waveform.Saw, 0.2f, 0.004f, 0.05f, 0.03f);
        }
        s.Lowpass(2500f);
    }

    private static void Coin(Synth s, float at, string a, string b, float amp = 1f)
    {
        s.Tone(at, 0.07f, Synth.Note(a), 0, Waveform.Square, 0.22f * amp, 0.002f, 0f, 0.01f);
        // The higher note follows as the first one ends, with a faint octave above it for the
        // glitter. A whole coin takes 0.37 seconds from its start.
        s.Tone(at + 0.07f, 0.3f, Synth.Note(b), 0, Waveform.Square, 0.22f * amp, 0.002f, 0.1f, 0.05f);
        s.Tone(at + 0.07f, 0.3f, Synth.Note(b) * 2f, 0, Waveform.Sine, 0.08f * amp, 0.002f, 0.06f, 0.05f);
    }

    private static void Arp(Synth s, float at, float step, float ring, Waveform w, float amp, params string[] notes)
    {
        // The notes start one step apart but ring longer than a step in the recipes above, so they
        // pile up into a chord. The clip must hold the start, the steps between the notes and one
        // full ring.
        for (int i = 0; i < notes.Length; i++)
            s.Tone(at + i * step, ring, Synth.Note(notes[i]), 0, w, amp, 0.003f, ring * 0.4f, 0.05f);
    }

    private static void Tick(Synth s, float at, float f)
    {
        s.Noise(at, 0.02f, 0.6f, 0.0003f, 0.004f, 0.004f, 0f, 0f, 3000f);
        s.Tone(at, 0.06f, f, 0, Waveform.Sine, 0.4f, 0.0005f, 0.012f, 0.01f);
    }
}
