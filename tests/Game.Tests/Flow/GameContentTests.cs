/*
 * Checks that the sounds and effect presets the game refers to by name exist and yield something
 * audible or visible. Starting a Harness boots the game, which registers the clips, so each test
 * creates one before looking anything up. Clips are then judged by their samples, length and music
 * flag, and effects by the particles they emit over a few frames.
 */
using Engine;
using Game;

namespace Game.Tests.Flow;

/// <summary>The game's own content that the engine plays by name: sounds and effect presets.</summary>
public class GameContentTests
{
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
        "punch", "Impact",
    };

    [Fact]
    public void Every_sound_the_road_game_asks_for_is_a_registered_clip()
    {
        using var h = new Harness();
        // Covers the names the road game declares itself, which need not be repeated in
        // GameClipNames to be checked here.
        Assert.All(global::FR.ReviewScene.SoundNames, n => Assert.True(ClipLibrary.Has(n), n));
    }

    [Fact]
    public void The_boot_registers_every_game_clip_and_each_is_audible_within_range()
    {
        using var h = new Harness();
        // Both sides are sorted, so order is free but a missing, extra or repeated name fails. A
        // new clip must therefore be added to GameClipNames as well.
        Assert.Equal(GameClipNames.OrderBy(n => n, StringComparer.Ordinal), GameClips.Names.OrderBy(n => n, StringComparer.Ordinal));
        foreach (var name in GameClipNames)
        {
            Assert.True(ClipLibrary.Has(name), name);
            var clip = AudioClips.Get(name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip!.Name);
            Assert.True(clip.Length is > 0.05f and < 30f, name);
            float peak = 0f;
            foreach (var v in clip.Samples)
            {
                Assert.True(v >= -1f && v <= 1f, $"{name}: sample {v} outside [-1, 1]");
                // Takes the absolute value so that a negative swing counts too: samples of 0.05
                // and -0.4 give a peak of 0.4, above the 0.1 limit.
                peak = MathF.Max(peak, MathF.Abs(v));
            }
            Assert.True(peak > 0.1f, $"{name} is silent (peak {peak})");
        }
    }

    [Fact]
    public void Music_loops_are_marked_and_last_several_bars()
    {
        using var h = new Harness();
        foreach (var name in new[] { "TugOfWarBgSound", "BGMusic", "BG_Boss", "Ticking" })
        {
            var clip = AudioClips.Get(name)!;
            Assert.True(clip.IsMusic, name);
            // Ticking is flagged as music but is exempt from the eight-second minimum.
            if (name != "Ticking") Assert.True(clip.Length >= 8f, name);
        }
        Assert.False(AudioClips.Get("Victory")!.IsMusic);
        // DollSong is not flagged as music, despite its name.
        Assert.False(AudioClips.Get("DollSong")!.IsMusic);
    }

    [Fact]
    public void Every_effect_preset_produces_particles()
    {
        using var h = new Harness();
        foreach (var (name, make) in GameEffects.All)
        {
            var n = h.World.CreateNode(name);
            var e = make(n, false, false);
            e.Play();
            // Keeps the highest count over 20 frames, since an effect may start late or die out
            // before the last frame. Counts are summed over the node and its children, so a preset
            // may emit from any of them.
            int most = 0;
            for (int i = 0; i < 20; i++)
            {
                h.Frames(1);
                most = Math.Max(most, n.GetComponentsInChildren<ParticleEffect>().Sum(x => x.ParticleCount));
            }
            Assert.True(most > 0, name);
        }
    }
}
