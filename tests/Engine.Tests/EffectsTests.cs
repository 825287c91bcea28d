/*
 * Tests particle effects, trails, lines, text labels and a world's lighting settings by stepping a
 * seeded world and counting or reading what is there. Emitter supplies a quiet effect on its own
 * node, which each test then configures and plays; bursts appear on Play, while rates, delays and
 * lifetimes need steps to unfold. Long lifetimes are used where the live count should equal the
 * number emitted, short ones where dying is the point. The world's EffectsSystem gives the totals
 * and the lists that checks across several components rely on.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class EffectsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A fixed seed makes random spreads repeat from run to run.
    /// </summary>
    private static World NewWorld() => new(seed: 7) { RethrowExceptions = true };

    /// <summary>
    /// Automatic play and rate emission are switched off before the setup runs, so only what the
    /// test asks for is emitted, and the setup can still turn either back on.
    /// </summary>
    private static ParticleEffect Emitter(World w, Action<ParticleEffect> setup, string name = "fx")
    {
        var n = w.CreateNode(name);
        var e = n.AddComponent<ParticleEffect>();
        e.PlayOnAwake = false;
        e.EmissionRate = 0f;
        setup(e);
        return e;
    }

    [Fact]
    public void Burst_EmitsExactlyItsCount_AndTheyDieAfterTheirLifetime()
    {
        var w = NewWorld();
        var fx = Emitter(w, e => { e.BurstCount = 25; e.Lifetime = 1f; e.Loop = false; e.Duration = 0.2f; });
        w.StepFrames(3);
        Assert.Equal(0, fx.ParticleCount);          // not playing on its own
        Assert.False(fx.IsPlaying);

        fx.Play();
        Assert.Equal(25, fx.ParticleCount);
        w.StepSeconds(0.9f);
        Assert.Equal(25, fx.ParticleCount);         // no more than the burst, none dead yet
        // The 0.2 s cycle is long over, but an effect counts as playing until its last particle
        // has died, here at 1 s.
        Assert.True(fx.IsPlaying);
        w.StepSeconds(0.2f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void OneShot_PlayedAgain_EmitsAnotherBurst()
    {
        var w = NewWorld();
        var fx = Emitter(w, e => { e.BurstCount = 10; e.Lifetime = 2f; e.Loop = false; e.Duration = 1f; });
        fx.Play();
        w.StepSeconds(0.1f);
        fx.Play();                                   // a second shot before the first has faded
        // Playing again adds to what is alive and does not clear it: with a 2 s lifetime the first
        // 10 are still there, so 10 + 10.
        Assert.Equal(20, fx.ParticleCount);
    }

    [Fact]
    public void LoopingBurst_RepeatsEveryCycle()
    {
        var w = NewWorld();
        var fx = Emitter(w, e => { e.BurstCount = 4; e.Lifetime = 10f; e.Loop = true; e.Duration = 0.5f; });
        fx.Play();
        w.StepSeconds(1.25f);                        // cycles start at 0, 0.5 and 1.0
        // Three cycles of 4. The 10 s lifetime keeps the early ones alive, so the count is the
        // number emitted.
        Assert.Equal(12, fx.ParticleCount);
    }

    [Fact]
    public void RateEmitter_EmitsAboutRateTimesTime()
    {
        var w = NewWorld();
        var fx = Emitter(w, e => { e.EmissionRate = 40f; e.Lifetime = 100f; e.Loop = true; });
        fx.Play();
        w.StepSeconds(2f);
        // 40 a second for 2 s is 80; one either way allows for the fraction of a particle carried
        // between frames.
        Assert.InRange(fx.ParticleCount, 79, 81);

        // a one-shot cycle emits only during its duration
        var once = Emitter(w, e => { e.EmissionRate = 30f; e.Lifetime = 100f; e.Loop = false; e.Duration = 1f; }, "once");
        once.Play();
        w.StepSeconds(3f);
        // Three seconds pass, but emission ends with the 1 s cycle: 30 × 1. The particles live on,
        // so IsEmitting can be false while the count is not zero.
        Assert.InRange(once.ParticleCount, 29, 31);
        Assert.False(once.IsEmitting);
    }

    [Fact]
    public void StartDelay_HoldsTheBurstBack()
    {
        var w = NewWorld();
        var fx = Emitter(w, e => { e.BurstCount = 5; e.Lifetime = 5f; e.Loop = false; e.StartDelay = 0.5f; });
        fx.Play();
        Assert.Equal(0, fx.ParticleCount);
        w.StepSeconds(0.4f);
        Assert.Equal(0, fx.ParticleCount);
        // The delay is counted from Play: nothing at 0.4 s, the whole burst by 0.6 s.
        w.StepSeconds(0.2f);
        Assert.Equal(5, fx.ParticleCount);
    }

    [Fact]
    public void Stop_WithClear_RemovesParticles_WithoutClear_LetsThemDie()
    {
        var w = NewWorld();
        var a = Emitter(w, e => { e.EmissionRate = 50f; e.Lifetime = 0.5f; }, "a");
        var b = Emitter(w, e => { e.EmissionRate = 50f; e.Lifetime = 0.5f; }, "b");
        a.Play(); b.Play();
        w.StepSeconds(0.3f);
        Assert.True(a.ParticleCount > 0 && b.ParticleCount > 0);

        a.Stop(clear: true);
        Assert.Equal(0, a.ParticleCount);
        Assert.False(a.IsPlaying);

        int before = b.ParticleCount;
        // Without clear, Stop only ends emission. The youngest particle then has at most its 0.5 s
        // lifetime left, so the 0.6 s stepped below empty the effect.
        b.Stop();
        Assert.Equal(before, b.ParticleCount);
        w.StepSeconds(0.1f);
        Assert.True(b.ParticleCount <= before);       // nothing new is emitted
        w.StepSeconds(0.5f);
        Assert.Equal(0, a.ParticleCount);
        Assert.Equal(0, b.ParticleCount);
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenTheNodeIsShown_AndHidingClears()
    {
        var w = NewWorld();
        var n = w.CreateNode("blood");
        // Hidden before the effect is added, so that adding it cannot start it; PlayOnAwake is
        // left at its default, which is on.
        n.SetActive(false);
        var fx = n.AddComponent<ParticleEffect>();
        fx.BurstCount = 12; fx.EmissionRate = 0f; fx.Loop = false; fx.Lifetime = 5f;
        w.StepFrames(2);
        Assert.Equal(0, fx.ParticleCount);

        n.SetActive(true);
        // Showing the node starts the effect at once, but the burst is only counted after a step
        // has run.
        Assert.True(fx.IsPlaying);
        w.Step(Frame);
        Assert.Equal(12, fx.ParticleCount);

        n.SetActive(false);
        Assert.Equal(0, fx.ParticleCount);
        n.SetActive(true);
        w.Step(Frame);
        Assert.Equal(12, fx.ParticleCount);          // shown again: a fresh burst

        // played while hidden: starts once shown, with a single burst
        var gun = w.CreateNode("bullet");
        gun.SetActive(false);
        var shot = gun.AddComponent<ParticleEffect>();
        shot.PlayOnAwake = false; shot.BurstCount = 4; shot.EmissionRate = 0f; shot.Loop = false; shot.Lifetime = 5f;
        shot.Play();
        Assert.Equal(0, shot.ParticleCount);
        gun.SetActive(true);
        w.Step(Frame);
        // Four and not eight: the Play made while hidden and the later showing of the node must
        // not each give a burst.
        Assert.Equal(4, shot.ParticleCount);

        // set up with PlayOnAwake off right after being added: stays quiet
        var quiet = w.CreateNode("quiet").AddComponent<ParticleEffect>();
        // Adding the component to a visible node emits nothing yet, so there is still time to turn
        // automatic play off before the first step.
        quiet.PlayOnAwake = false; quiet.BurstCount = 3;
        w.StepFrames(5);
        Assert.Equal(0, quiet.ParticleCount);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehind_LocalOnesFollowTheEmitter()
    {
        var w = NewWorld();
        var world = Emitter(w, e => { e.BurstCount = 1; e.StartSpeed = 0f; e.Lifetime = 5f; e.Space = SimulationSpace.World; e.Loop = false; }, "w");
        var local = Emitter(w, e => { e.BurstCount = 1; e.StartSpeed = 0f; e.Lifetime = 5f; e.Space = SimulationSpace.Local; e.Loop = false; }, "l");
        world.Play(); local.Play();
        // The nodes move after the bursts were emitted at the origin. With a start speed of 0, a
        // change in X can only come from following the node.
        world.Node.Position = new Vector3(5, 0, 0);
        local.Node.Position = new Vector3(5, 0, 0);
        w.StepFrames(2);
        Assert.Equal(0f, world.GetParticle(0).Position.X, 3);
        Assert.Equal(5f, local.GetParticle(0).Position.X, 3);
    }

    [Fact]
    public void GravityAndSpeedMoveParticles_SizeAndColourFollowTheirLife()
    {
        var w = NewWorld();
        var fx = Emitter(w, e =>
        {
            e.BurstCount = 1; e.Lifetime = 2f; e.Loop = false;
            e.Direction = Vector3.UnitX; e.ConeAngle = 0f; e.StartSpeed = 2f;
            e.Gravity = new Vector3(0, -10f, 0);
            e.StartSize = 1f; e.EndSizeFactor = 3f;
            e.StartColor = Color.White; e.EndColor = new Color(0, 0, 0, 0);
            e.Space = SimulationSpace.World;
        });
        fx.Play();
        w.StepSeconds(1f);
        // Halfway through a 2 s life: X is 2 × 1 = 2, Y about −10 × 1² / 2 = −5, size midway from
        // 1 to 3 is 2, and red midway from 1 to 0 is 0.5. The bands allow for stepping frame by
        // frame.
        var p = fx.GetParticle(0);
        Assert.InRange(p.Position.X, 1.9f, 2.1f);
        Assert.InRange(p.Position.Y, -5.3f, -4.7f);   // about g t^2 / 2
        Assert.InRange(p.NormalizedAge, 0.48f, 0.52f);
        Assert.InRange(p.Size, 1.95f, 2.05f);
        Assert.InRange(p.Color.R, 0.48f, 0.52f);
    }

    [Fact]
    public void StopActionDestroy_RemovesTheNodeOnceTheLastParticleDied()
    {
        var w = NewWorld();
        var fx = Emitter(w, e => { e.BurstCount = 5; e.Lifetime = 0.3f; e.Loop = false; e.Duration = 0.1f; e.StopAction = EffectStopAction.Destroy; });
        fx.Play();
        // The 0.1 s cycle has ended but the particles live 0.3 s, so the node must remain at 0.2
        // s; by 0.5 s the last has died and the node goes with it.
        w.StepSeconds(0.2f);
        Assert.False(fx.Node.Destroyed);
        w.StepSeconds(0.3f);
        Assert.True(fx.Node.Destroyed);
    }

    /// <summary>An effect with two child-node effects under it, each a one-shot burst.</summary>
    private static ParticleEffect Composite(Node n)
    {
        ParticleEffect Burst(Node at, int count)
        {
            var e = at.AddComponent<ParticleEffect>();
            e.PlayOnAwake = false; e.Loop = false; e.Duration = 0.5f; e.EmissionRate = 0f;
            e.BurstCount = count; e.Lifetime = 1f; e.StartSpeed = new FloatRange(1f, 2f);
            return e;
        }
        var main = Burst(n, 6);
        Burst(new Node("sparks", n), 10);
        // The node "inner" carries no effect, so driving the children has to reach past a node
        // without one and deeper than one level.
        Burst(new Node("smoke", new Node("inner", n)), 4);
        return main;
    }

    [Fact]
    public void Play_DrivesTheEffectsOfChildNodes()
    {
        var w = NewWorld();
        var n = w.CreateNode("boom");
        var main = Composite(n);
        w.Step(Frame);
        // The step before this shows that none of the three effects starts by itself.
        Assert.Equal(0, w.GetSystem<EffectsSystem>().ParticleCount);
        main.Play();
        w.StepSeconds(0.2f);
        var all = n.GetComponentsInChildren<ParticleEffect>();
        Assert.Equal(3, all.Count);
        foreach (var e in all) Assert.True(e.ParticleCount > 0, e.Node.Name);
        // 6 + 10 + 4 particles, all still within their 1 s lifetime after 0.2 s.
        Assert.Equal(20, w.GetSystem<EffectsSystem>().ParticleCount);
        main.Stop(clear: true);
        // Stop with clear reaches the child effects too, since the total for the whole world drops
        // to zero.
        Assert.Equal(0, w.GetSystem<EffectsSystem>().ParticleCount);
    }

    [Fact]
    public void MaxParticles_CapsTheCount()
    {
        var w = NewWorld();
        var fx = Emitter(w, e => { e.BurstCount = 500; e.MaxParticles = 64; e.Lifetime = 5f; e.Loop = false; });
        fx.Play();
        // The burst is cut at the cap, and the 436 particles beyond it are not emitted.
        Assert.Equal(64, fx.ParticleCount);
    }

    [Fact]
    public void Trail_DropsPointsOlderThanItsTime()
    {
        var w = NewWorld();
        var n = w.CreateNode("dart");
        var trail = n.AddComponent<TrailRenderer>();
        trail.Time = 0.5f; trail.MinVertexDistance = 0.05f;
        // 0.1 units a frame is more than the 0.05 minimum spacing, so a moving frame can add a
        // point. At 6 units a second, half a second of trail is about 3 units long.
        for (int i = 0; i < 60; i++) { n.Position += new Vector3(0.1f, 0, 0); w.Step(Frame); }
        Assert.True(trail.PointCount > 10);
        for (int i = 0; i < trail.PointCount; i++) Assert.True(trail.GetPointAge(i) < 0.5f + 1e-4f);
        // the oldest point is no further back than half a second of travel (6 units/s)
        Assert.True(trail.GetPoint(0).X >= n.Position.X - 3.05f);
        // Points run from oldest at index 0 to newest at the end, and the newest sits at the node.
        Assert.Equal(n.Position.X, trail.GetPoint(trail.PointCount - 1).X, 3);

        w.StepSeconds(0.6f);                         // standing still: everything expires
        Assert.Equal(0, trail.PointCount);

        trail.Emitting = false;
        // These jumps are far above the minimum spacing, so only the Emitting flag can be what
        // keeps points from being added.
        for (int i = 0; i < 10; i++) { n.Position += new Vector3(0.5f, 0, 0); w.Step(Frame); }
        Assert.Equal(0, trail.PointCount);

        trail.Emitting = true;
        for (int i = 0; i < 10; i++) { n.Position += new Vector3(0.5f, 0, 0); w.Step(Frame); }
        Assert.True(trail.PointCount > 0);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void LineRenderer_KeepsPointsWhenResized_AndMapsLocalPointsToTheWorld()
    {
        var w = NewWorld();
        var n = w.CreateNode("laser");
        n.Position = new Vector3(1, 2, 3);
        var line = n.AddComponent<LineRenderer>();
        // A new line already has room for two points, so both can be set without giving a count
        // first.
        line.SetPosition(0, new Vector3(0, 0, 0));
        line.SetPosition(1, new Vector3(0, 0, 10));
        line.PositionCount = 3;
        Assert.Equal(new Vector3(0, 0, 10), line.GetPosition(1));
        // Growing the line keeps the existing points and fills the new slot with zero; index 3 is
        // then just past the end and is refused.
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));

        line.UseWorldSpace = false;
        // With world space off, points are relative to the node: (0, 0, 10) plus the node's (1, 2,
        // 3) gives (1, 2, 13).
        Assert.Equal(new Vector3(1, 2, 13), line.GetWorldPosition(1));
        line.StartWidth = 0.2f; line.EndWidth = 0.6f;
        // Width runs evenly from start to end: midway between 0.2 and 0.6 is 0.4.
        Assert.Equal(0.4f, line.WidthAt(0.5f), 4);

        w.Step(Frame);
        Assert.Contains(line, w.GetSystem<EffectsSystem>().Lines);
        line.Enabled = false;
        // Disabling takes the line off the list at once, with no step needed.
        Assert.DoesNotContain(line, w.GetSystem<EffectsSystem>().Lines);
    }

    [Fact]
    public void TextLabels_AreListedWhileEnabled()
    {
        var w = NewWorld();
        var n = w.CreateNode("name");
        var label = n.AddComponent<TextLabel>();
        label.text = "101";
        // The lower-case and upper-case properties give the same text.
        Assert.Equal("101", label.Text);
        Assert.Contains(label, w.GetSystem<EffectsSystem>().Labels);
        n.SetActive(false);
        // Hiding the node removes the label just as disabling the component would, though the
        // label itself was not touched.
        Assert.DoesNotContain(label, w.GetSystem<EffectsSystem>().Labels);
    }

    [Fact]
    public void NewWorld_PutsLightingBackToItsDefaults()
    {
        var first = NewWorld();
        // The defaults are read from an untouched world instead of being written out here, so the
        // test still holds if they are changed.
        var sky = first.RenderSettings.AmbientSkyColor;
        var eq = first.RenderSettings.AmbientEquatorColor;
        first.RenderSettings.Fog = true;
        first.RenderSettings.AmbientMode = AmbientMode.Trilight;
        first.RenderSettings.AmbientEquatorColor = new Color(0.7254902f, 0.7254902f, 0.7254902f);
        first.RenderSettings.AmbientSkyColor = Color.White;
        var rs = NewWorld().RenderSettings;
        Assert.False(rs.Fog);
        Assert.Equal(AmbientMode.Skybox, rs.AmbientMode);
        Assert.Equal(sky, rs.AmbientSkyColor);
        Assert.Equal(eq, rs.AmbientEquatorColor);
        // each world keeps its own
        Assert.True(first.RenderSettings.Fog);
        Assert.Equal(Color.White, first.RenderSettings.AmbientSkyColor);
        // Reset brings back the same defaults a new world starts with, and acts on this world's
        // settings alone.
        first.RenderSettings.Reset();
        Assert.False(first.RenderSettings.Fog);
        Assert.Equal(sky, first.RenderSettings.AmbientSkyColor);
    }
}
