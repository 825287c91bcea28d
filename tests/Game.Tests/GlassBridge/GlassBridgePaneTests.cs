/*
 * Checks the panes and the camera by sampling the running scene, often frame by frame, at about 60
 * frames a second. The pane tests follow the preview that lights the holding panes, the shards of
 * a single broken pane, and the wave that takes down the whole bridge at the end. Glasses and
 * GlassesBreak are matched by index, pair by pair. Panes already broken by bots are set aside
 * before the wave is measured, because their number varies with the bots' guesses.
 */
using System.Numerics;
using Engine;
using Game;
using GlassBridgeGame;

namespace Game.Tests.GlassBridge;

/// <summary>The panes: the green preview, the shattering and the final wave; and the camera's moves.</summary>
public class GlassBridgePaneTests
{
    [Fact]
    public void The_preview_lights_the_holding_panes_one_after_another_then_all_together()
    {
        using var d = new GlassDay();
        d.AtMenu();
        var b = d.Bridge;
        var holds = b.Glasses;
        Assert.All(holds, g => Assert.Equal(new Color(0f, 1f, 0f, 1f), g.ColorFlicker));
        Assert.All(holds, g => Assert.Equal(GlassBridgeScene.GlassColour, g.ColorBase));
        d.PressPlay();
        Assert.False(d.GB.UIMenu!.ActiveSelf, "Play hides the menu");
        Assert.False(d.Ui.BntPlay!.Node.ActiveSelf);
        // Frame 0 of the count below is the moment the preview starts, so the wait for it must
        // come first.
        Assert.True(d.Until(() => b.PreviewRunning, 0.5f));

        // frame by frame: which panes are lit
        var firstLit = new Dictionary<Glass, int>();
        var litTogether = 0;
        int frame = 0;
        // 120 frames are two seconds: five single flashes of about 12 frames each, then about 60
        // frames with all of them lit.
        while (frame < 120)
        {
            foreach (var g in holds.Concat(b.GlassesBreak))
                if (g.IsFlashing && !firstLit.ContainsKey(g)) firstLit[g] = frame;
            if (holds.All(g => g.IsFlashing)) litTogether++;
            Assert.All(b.GlassesBreak, g => Assert.False(g.IsFlashing, "a breaking pane never lights up"));
            // Two lit panes are tolerated because one flash may overlap the next at the handover.
            // The check stops at frame 55, shortly before the joint flash is due at about frame
            // 60.
            if (frame < 55) Assert.True(holds.Count(g => g.IsFlashing) <= 2, "one after another");
            d.Frames(1);
            frame++;
        }
        Assert.Equal(5, firstLit.Count);
        // Neighbouring panes first light up about 12 frames apart, which is 0.2 s.
        for (int i = 1; i < 5; i++) Assert.InRange(firstLit[holds[i]] - firstLit[holds[i - 1]], 11, 13);
        // all together for the final flash (a second in this scene), then back to glass
        Assert.InRange(litTogether, 55, 62);
        // One flash alone and one with all the others make two.
        Assert.All(holds, g => Assert.Equal(2, g.FlashCount));
        Assert.All(holds, g => Assert.Equal(g.ColorBase, g.Material!.Color));
        Assert.True(d.Player.OnPlay);
    }

    [Fact]
    public void Play_begins_when_the_last_single_flash_ends()
    {
        using var d = new GlassDay();
        d.AtMenu();
        d.PressPlay();
        Assert.True(d.Until(() => d.Bridge.PreviewRunning, 0.5f));
        // Five flashes of 0.2 s end at 1 s. The checks at 0.9 s and 1.05 s enclose that moment, so
        // play opens while the joint flash is still going on.
        d.Seconds(0.9f);
        Assert.False(d.Player.OnPlay);
        Assert.False(d.Ui.OnTime);
        Assert.False(d.Ui.TimeOn!.ActiveSelf);
        d.Seconds(0.15f);
        Assert.True(d.Player.OnPlay);
        Assert.True(d.Ui.OnTime);
        Assert.True(d.Ui.TimeOn.ActiveSelf);
        Assert.Equal(0, d.Bridge.index);
    }

    [Fact]
    public void A_shattering_pane_throws_its_shards_down_and_sideways_with_a_spin()
    {
        using var d = new GlassDay();
        d.StartRound();
        var g = d.Bridge.GlassesBreak[0];
        var shards = g.BrokenGlass!.Children.Select(n => n.GetComponent<Rigidbody>()!).ToList();
        Assert.NotEmpty(shards);
        Assert.All(shards, rb => Assert.True(rb.IsKinematic));
        Assert.False(g.OnGlass[1]!.ActiveInHierarchy);
        // The up axes are stored before the break, because a spinning shard may tilt and its later
        // axis would be no fair reference.
        var ups = shards.Select(rb => rb.Node.Up).ToList();

        g.DestroyGlass();
        Assert.False(g.OnGlass[0]!.ActiveSelf);
        Assert.True(g.OnGlass[1]!.ActiveSelf);
        Assert.False(g.Collider!.Enabled);
        foreach (var rb in shards)
        {
            Assert.False(rb.IsKinematic);
            var v = rb.Velocity;
            // The velocity is read in the same frame as the break, before any simulation step can
            // change it, so exact equality holds.
            Assert.Equal(-8f, v.Y);
            // Sideways speeds are whole numbers. The uneven limits, -10 to 9 and -5 to 4, fit
            // integer draws with an exclusive upper bound.
            Assert.Equal(MathF.Round(v.X), v.X);
            Assert.Equal(MathF.Round(v.Z), v.Z);
            Assert.InRange(v.X, -10f, 9f);
            Assert.InRange(v.Z, -5f, 4f);
        }
        // The spin is read only after a few frames have been simulated.
        d.Frames(3);
        for (int i = 0; i < shards.Count; i++)
        {
            var w = shards[i].AngularVelocity;
            Assert.True(w.Length() > 0.1f, "the shard spins");
            // The absolute value accepts a spin in either direction; 0.95 allows about 18 degrees
            // away from the stored axis.
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(w), ups[i])) > 0.95f, "about its up axis");
        }
        Assert.True(shards.Select(rb => rb.Velocity.X).Distinct().Count() > 1, "each shard draws its own way");
        Assert.Equal(Glass.Breaks, g.status);
        // the pane shattered without anyone on it: it is still the breaking pane of its pair, and it is gone
        Assert.True(g.IsShattered);
        d.Seconds(2f);
        Assert.All(shards, rb => Assert.True(rb.Node.Position.Y < GlassBridgeScene.Deck - 5f, "the shards fall away"));
    }

    [Fact]
    public void The_final_wave_shatters_the_bridge_pair_by_pair_every_fifth_of_a_second()
    {
        using var d = new GlassDay();
        d.StartRound();
        Assert.True(d.Until(() => d.Bridge.isbreaking, 25f));
        var b = d.Bridge;
        // panes that bots broke before the wave are gaps already
        var gaps = b.GlassesBreak.Where(g => g.IsShattered).ToHashSet();
        Assert.All(gaps, g => Assert.Equal(Glass.Broken, g.status));
        var at = new Dictionary<Glass, int>();
        var fx = new HashSet<Glass>();
        for (int f = 0; f < 120; f++)
        {
            foreach (var g in b.Glasses.Concat(b.GlassesBreak))
            {
                // Only the first frame in which a pane is seen shattered is kept, which gives its
                // moment of breaking.
                if (g.IsShattered && !at.ContainsKey(g) && !gaps.Contains(g)) at[g] = f;
                // Particles are looked for in every frame, since an effect may be over before the
                // sampling ends.
                if (g.Fx!.ParticleCount > 0) fx.Add(g);
            }
            d.Frames(1);
        }
        // Five pairs make ten panes; with two gaps, for instance, the wave has eight left to
        // break.
        Assert.Equal(10 - gaps.Count, at.Count);
        for (int i = 0; i < 5; i++)
        {
            // The two panes of a pair must go in the same frame. Timing is measured on the holding
            // panes, as gaps are taken only from the breaking ones.
            if (!gaps.Contains(b.GlassesBreak[i])) Assert.Equal(at[b.Glasses[i]], at[b.GlassesBreak[i]]);
            // the first pair 0.2 s into the wave and 0.2 s of delay
            if (i == 0) Assert.InRange(at[b.Glasses[0]], 22, 27);
            else Assert.InRange(at[b.Glasses[i]] - at[b.Glasses[i - 1]], 11, 14);
        }
        // the wave's effect plays on every pane it shatters; a gap has nothing left to shatter
        Assert.Equal(10 - gaps.Count, fx.Count);
        Assert.DoesNotContain(fx, g => gaps.Contains(g));
        Assert.Equal(5, b.WavePairsStarted);
        Assert.True(d.Bots.VolleyStarted, "the volley follows the wave");
        Assert.False(b.isbreaking);
    }

    [Fact]
    public void The_camera_follows_the_player_off_the_start_and_looks_down_after_it_when_it_falls()
    {
        using var d = new GlassDay();
        d.StartRound();
        var cam = d.Cam;
        // The camera has no player to follow until the first jump has been made.
        Assert.Null(cam.Player);
        Assert.True(cam.FolowPlayer);
        d.JumpTo(d.Bridge.Glasses[0]);
        Assert.Same(d.Player.Node, cam.Player);
        d.Seconds(1.5f);
        var want = CameraControler.FollowPoint(d.Player.Node.Position);
        Assert.True(Vector3.Distance(want, cam.Node.Position) < 0.05f, $"camera at {cam.Node.Position}, wanted {want}");
        // Worked through: a player at (1, 0, 2) puts the camera at (0.75, 3, -1.5), above and
        // behind, and a quarter closer to the middle line.
        Assert.Equal(new Vector3(0.75f * d.Player.Node.Position.X, d.Player.Node.Position.Y + 3f, d.Player.Node.Position.Z - 3.5f), want);

        d.Tap(d.Bridge.GlassesBreak[1]);
        float z0 = cam.Node.Position.Z;
        for (int f = 0; f < 180 && !cam.LookingDown; f++)
        {
            // Stored before each step, so z0 ends as the camera's depth just before it began to
            // look down.
            z0 = cam.Node.Position.Z;
            d.Frames(1);
        }
        Assert.True(cam.LookingDown);
        Assert.False(cam.FolowPlayer);
        d.Seconds(1.05f);
        // In about a second the camera moves 3.5 forward, as far as it had trailed behind the
        // player.
        Assert.Equal(z0 + 3.5f, cam.Node.Position.Z, 2);
        // Comparing forward vectors checks the 80 degree downward pitch without depending on how
        // the rotation is stored.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(80, 0, 0)), cam.Node.Forward) < 0.01f);
    }
}
