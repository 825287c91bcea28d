/*
 * Builds particle looks in code by attaching a ParticleEffect to the caller's node and setting its
 * fields. A preset starts from Add, which sets the play flags, the duration and a zero emission
 * rate, then overrides what its look needs; fields it leaves alone keep the engine's defaults.
 * Composite looks also call Child with the same flags and duration as the main effect, so their
 * layers run in step. The presets share one parameter list so that the All table can hold them as
 * delegates, and a call through that table must pass both flags because delegates carry no default
 * arguments. Calling a preset again on the same node adds another component, and more child nodes
 * for a composite, rather than reusing the first.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Ready-made looks for the effects the mini-games use, built on the engine's particle effect. Each adds the effect (and, for
/// composite looks, child nodes with more effects) to a node and returns the main effect; Play and
/// Stop on it drive the children too. One-shot presets do not loop; pass <c>loop: true</c> to
/// repeat them (galleries, ambient use).</summary>
public static class GameEffects
{
    /// <summary>
    /// One array shared by the Confetti effects, which receive this reference as their Palette. The
    /// readonly keyword protects the field, not the elements, so writing to an element changes the
    /// colours for later calls too.
    /// </summary>
    public static readonly Color[] ConfettiColors =
    {
        Color.Hex("#F94144"), Color.Hex("#F9C74F"), Color.Hex("#90BE6D"), Color.Hex("#43AA8B"),
        Color.Hex("#577590"), Color.Hex("#F3722C"), Color.Hex("#E056FD"), Color.Hex("#FFFFFF"),
    };

    /// <summary>
    /// Common start of the presets. It sets the fields before returning, so a preset can override
    /// any of them afterwards, as Tracer does with the emission rate.
    /// </summary>
    private static ParticleEffect Add(Node node, bool playOnAwake, bool loop, float duration)
    {
        var e = node.AddComponent<ParticleEffect>();
        e.PlayOnAwake = playOnAwake;
        e.Loop = loop;
        e.Duration = duration;
        // Steady emission is off by default, so a preset emits only through BurstCount unless it
        // sets a rate itself, as Tracer, Dust, Smoke and Heal do. A new preset that sets neither
        // gets no particles from these two settings.
        e.EmissionRate = 0f;
        return e;
    }

    /// <summary>
    /// Puts a further layer on its own node below the parent, since one ParticleEffect holds a
    /// single set of shape, colour and speed values. Callers pass on their own flags and duration;
    /// a different duration would let a looping layer drift against the main effect.
    /// </summary>
    private static ParticleEffect Child(Node parent, string name, bool playOnAwake, bool loop, float duration)
    {
        var n = new Node(name, parent);
        return Add(n, playOnAwake, loop, duration);
    }

    /// <summary>A rifle's flash along the node's +Z: a short bright blob and a spray of sparks.</summary>
    public static ParticleEffect MuzzleFlash(Node node, bool playOnAwake = false, bool loop = false)
    {
        var e = Add(node, playOnAwake, loop, 0.35f);
        // The blobs live 0.09 s at most within a 0.35 s duration, so a looping flash shows as
        // separate blinks with at least 0.26 s of dark between them, not as a steady glow.
        e.BurstCount = 3;
        e.Lifetime = new FloatRange(0.05f, 0.09f);
        e.StartSpeed = new FloatRange(0.2f, 1.2f);
        e.Direction = Vector3.UnitZ; e.ConeAngle = 10f;
        e.StartSize = new FloatRange(0.25f, 0.4f); e.EndSizeFactor = 1.6f;
        e.StartColor = new Color(1f, 0.95f, 0.6f); e.EndColor = new Color(1f, 0.45f, 0.05f, 0f);
        e.Shape = ParticleShape.Circle; e.Additive = true;
        // Local space keeps the particles attached to the node, so the flash follows a muzzle that
        // moves or turns while it is showing.
        e.Space = SimulationSpace.Local;

        var s = Child(node, "sparks", playOnAwake, loop, 0.35f);
        s.BurstCount = 10;
        s.Lifetime = new FloatRange(0.06f, 0.14f);
        s.StartSpeed = new FloatRange(6f, 12f);
        // Uses the same +Z axis as the blob, so turning the node aims both layers together;
        // changing one direction alone would split the flash.
        s.Direction = Vector3.UnitZ; s.ConeAngle = 14f;
        s.StartSize = new FloatRange(0.03f, 0.05f);
        s.StartColor = new Color(1f, 0.85f, 0.35f); s.EndColor = new Color(1f, 0.3f, 0f, 0f);
        s.Shape = ParticleShape.Spark; s.SparkStretch = 0.025f; s.Additive = true;
        s.Space = SimulationSpace.Local;
        return e;
    }

    /// <summary>A glowing streak left by a moving bullet (put it on the node the shot tweens).</summary>
    public static ParticleEffect Tracer(Node node, bool playOnAwake = false, bool loop = true)
    {
        var e = Add(node, playOnAwake, loop, 0.3f);
        e.EmissionRate = 60f;
        // Emission by distance keeps the streak dense when the node moves fast, where a rate over
        // time alone would leave gaps. At 10 units per second it adds 300 particles a second to
        // the 60 above, and with lives of 0.1 s at most about 36 are alive at once, well below the
        // cap of 400.
        e.RateOverDistance = 30f;
        e.MaxParticles = 400;
        e.Lifetime = new FloatRange(0.06f, 0.1f);
        e.StartSpeed = 0f;
        e.StartSize = new FloatRange(0.05f, 0.07f); e.EndSizeFactor = 0.3f;
        e.StartColor = new Color(1f, 0.9f, 0.5f); e.EndColor = new Color(1f, 0.55f, 0.1f, 0f);
        e.Shape = ParticleShape.Circle; e.Additive = true;
        // World space leaves the particles where they were emitted. With a start speed of zero,
        // the trail comes only from the node moving away from them; in local space they would
        // travel with the bullet and form no streak.
        e.Space = SimulationSpace.World;
        return e;
    }

    /// <summary>A burst of dark red droplets falling under gravity, with a fine mist.</summary>
    public static ParticleEffect Blood(Node node, bool playOnAwake = true, bool loop = false)
    {
        var e = Add(node, playOnAwake, loop, 1f);
        e.BurstCount = 36;
        e.Lifetime = new FloatRange(0.45f, 0.9f);
        e.StartSpeed = new FloatRange(1.2f, 3.6f);
        e.Direction = Vector3.UnitY; e.ConeAngle = 70f;
        e.EmitShape = EmitterShape.Sphere; e.Radius = 0.12f;
        e.StartSize = new FloatRange(0.05f, 0.12f); e.EndSizeFactor = 0.6f;
        e.StartColor = new Color(0.62f, 0.02f, 0.04f); e.StartColor2 = new Color(0.38f, 0f, 0.02f);
        // Droplets stay opaque until they expire and only shrink, the largest from 0.12 to 0.072,
        // so they read as liquid rather than vapour.
        e.FadeOut = false;
        e.Gravity = new Vector3(0, -9.81f, 0);
        e.Shape = ParticleShape.Circle;
        e.Space = SimulationSpace.World;

        // The mist sets no gravity of its own and grows to 2.2 times its start size, so it hangs
        // and spreads while the droplets fall out of it.
        var m = Child(node, "mist", playOnAwake, loop, 1f);
        m.BurstCount = 8;
        m.Lifetime = new FloatRange(0.35f, 0.6f);
        m.StartSpeed = new FloatRange(0.3f, 0.9f);
        m.ConeAngle = 180f;
        m.StartSize = new FloatRange(0.2f, 0.32f); m.EndSizeFactor = 2.2f;
        m.StartColor = new Color(0.55f, 0.02f, 0.05f, 0.55f);
        m.Shape = ParticleShape.Smoke;
        m.Space = SimulationSpace.World;
        return e;
    }

    /// <summary>Bright sparks thrown out of a hit point.</summary>
    public static ParticleEffect HitSparks(Node node, bool playOnAwake = false, bool loop = false)
    {
        var e = Add(node, playOnAwake, loop, 0.6f);
        e.BurstCount = 22;
        e.Lifetime = new FloatRange(0.2f, 0.45f);
        e.StartSpeed = new FloatRange(3f, 8f);
        // A cone angle of 180 degrees opens the cone to all directions, which is why no Direction
        // is set here.
        e.ConeAngle = 180f;
        e.StartSize = new FloatRange(0.05f, 0.08f);
        e.StartColor = new Color(1f, 0.85f, 0.35f); e.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
        e.Gravity = new Vector3(0, -6f, 0); e.Drag = 1.5f;
        e.Shape = ParticleShape.Spark; e.SparkStretch = 0.035f; e.Additive = true;
        e.Space = SimulationSpace.World;

        // A single particle with no speed, so it stays at the hit point and swells from 0.5 to 0.9
        // during its 0.08 s, ending before the shortest-lived spark at 0.2 s.
        var f = Child(node, "flash", playOnAwake, loop, 0.6f);
        f.BurstCount = 1;
        f.Lifetime = 0.08f;
        f.StartSpeed = 0f;
        f.StartSize = 0.5f; f.EndSizeFactor = 1.8f;
        f.StartColor = new Color(1f, 0.9f, 0.6f, 0.9f);
        f.Shape = ParticleShape.Circle; f.Additive = true;
        return e;
    }

    /// <summary>Coloured paper squares shot upward that spin and flutter down.</summary>
    public static ParticleEffect Confetti(Node node, bool playOnAwake = false, bool loop = false)
    {
        var e = Add(node, playOnAwake, loop, 3f);
        e.BurstCount = 160;
        // Leaves room for overlapping bursts when looping: pieces live up to 4.5 s but the cycle
        // is 3 s, so two bursts, or 320 pieces, can be alive together.
        e.MaxParticles = 1500;
        e.Lifetime = new FloatRange(2.5f, 4.5f);
        e.StartSpeed = new FloatRange(5f, 11f);
        e.Direction = Vector3.UnitY; e.ConeAngle = 40f;
        e.EmitShape = EmitterShape.Disc; e.Radius = 0.6f;
        e.StartSize = new FloatRange(0.12f, 0.22f);
        e.StartRotation = new FloatRange(0f, 360f); e.AngularSpeed = new FloatRange(-540f, 540f);
        e.Palette = ConfettiColors;
        // With no end colour the pieces keep their palette colour to the end, and only the fade
        // makes them vanish.
        e.EndColor = null; e.FadeOut = true;
        e.Gravity = new Vector3(0, -5f, 0); e.Drag = 1.6f;
        e.Shape = ParticleShape.Quad;
        e.Space = SimulationSpace.World;
        return e;
    }

    /// <summary>A firework shell bursting into a sphere of glowing streaks that droop and fade.</summary>
    public static ParticleEffect Fireworks(Node node, bool playOnAwake = false, bool loop = false)
    {
        var e = Add(node, playOnAwake, loop, 1.6f);
        e.BurstCount = 90;
        e.Lifetime = new FloatRange(1.0f, 1.5f);
        // The narrow speed range keeps the streaks at similar distances from the centre, which
        // gives a hollow shell; a wide range would fill the ball.
        e.StartSpeed = new FloatRange(4.5f, 6f);
        e.ConeAngle = 180f;
        e.StartSize = new FloatRange(0.06f, 0.1f); e.EndSizeFactor = 0.5f;
        e.Palette = new[] { Color.Hex("#FFD166"), Color.Hex("#EF476F"), Color.Hex("#06D6A0"), Color.Hex("#4CC9F0") };
        e.Gravity = new Vector3(0, -2.2f, 0); e.Drag = 1.2f;
        e.Shape = ParticleShape.Spark; e.SparkStretch = 0.06f; e.Additive = true;
        e.Space = SimulationSpace.World;
        return e;
    }

    /// <summary>Glass pane shards: pale, see-through, spinning flakes that fall away.</summary>
    public static ParticleEffect GlassShards(Node node, bool playOnAwake = false, bool loop = false)
    {
        var e = Add(node, playOnAwake, loop, 1.6f);
        e.BurstCount = 45;
        e.Lifetime = new FloatRange(1.0f, 1.6f);
        e.StartSpeed = new FloatRange(0.8f, 3.2f);
        e.ConeAngle = 180f;
        // The emitter is a thin slab, 1.2 by 1.2 and only 0.05 high in Y, so the shards start
        // spread over a pane lying flat rather than at one point.
        e.EmitShape = EmitterShape.Box; e.BoxSize = new Vector3(1.2f, 0.05f, 1.2f);
        e.StartSize = new FloatRange(0.06f, 0.2f);
        // The range runs through zero so that shards spin both ways at differing rates.
        e.StartRotation = new FloatRange(0f, 360f); e.AngularSpeed = new FloatRange(-720f, 720f);
        e.StartColor = new Color(0.75f, 0.93f, 1f, 0.75f); e.StartColor2 = new Color(0.55f, 0.8f, 0.95f, 0.6f);
        e.Gravity = new Vector3(0, -9.81f, 0);
        e.Shape = ParticleShape.Quad;
        e.Space = SimulationSpace.World;
        return e;
    }

    /// <summary>Soft brown puffs kicked up at the feet (loops while running).</summary>
    public static ParticleEffect Dust(Node node, bool playOnAwake = true, bool loop = true)
    {
        var e = Add(node, playOnAwake, loop, 1f);
        e.EmissionRate = 14f;
        e.Lifetime = new FloatRange(0.6f, 1.1f);
        e.StartSpeed = new FloatRange(0.2f, 0.7f);
        e.ConeAngle = 70f;
        e.EmitShape = EmitterShape.Disc; e.Radius = 0.25f;
        e.StartSize = new FloatRange(0.18f, 0.3f); e.EndSizeFactor = 3f;
        e.StartColor = new Color(0.66f, 0.56f, 0.42f, 0.55f);
        // The small positive Y lifts the puffs instead of pulling them down, while drag soon ends
        // their outward push.
        e.Gravity = new Vector3(0, 0.2f, 0); e.Drag = 1.5f;
        e.Shape = ParticleShape.Smoke;
        e.Space = SimulationSpace.World;
        return e;
    }

    /// <summary>A splash of droplets thrown up and falling back, with a white crown.</summary>
    public static ParticleEffect Splash(Node node, bool playOnAwake = false, bool loop = false)
    {
        var e = Add(node, playOnAwake, loop, 1f);
        e.BurstCount = 40;
        e.Lifetime = new FloatRange(0.5f, 0.9f);
        e.StartSpeed = new FloatRange(2.5f, 5.5f);
        // A droplet thrown straight up at 5.5 climbs about 1.5 units and needs about 1.1 s to
        // return, longer than the 0.9 s maximum life, so the fastest vanish in the air; one at 2.5
        // is back after about 0.5 s.
        e.Direction = Vector3.UnitY; e.ConeAngle = 32f;
        e.EmitShape = EmitterShape.Disc; e.Radius = 0.3f;
        e.StartSize = new FloatRange(0.05f, 0.11f);
        e.StartColor = new Color(0.75f, 0.9f, 1f, 0.9f); e.StartColor2 = new Color(0.35f, 0.65f, 0.95f, 0.85f);
        e.Gravity = new Vector3(0, -9.81f, 0);
        e.Shape = ParticleShape.Circle;
        e.Space = SimulationSpace.World;

        // The foam opens almost flat at 85 degrees and moves slowly, so it stays low around the
        // base while the narrower 32 degree jet rises through it.
        var c = Child(node, "foam", playOnAwake, loop, 1f);
        c.BurstCount = 10;
        c.Lifetime = new FloatRange(0.4f, 0.7f);
        c.StartSpeed = new FloatRange(0.4f, 1.2f);
        c.Direction = Vector3.UnitY; c.ConeAngle = 85f;
        c.StartSize = new FloatRange(0.25f, 0.4f); c.EndSizeFactor = 1.8f;
        c.StartColor = new Color(1f, 1f, 1f, 0.7f);
        c.Shape = ParticleShape.Smoke;
        c.Space = SimulationSpace.World;
        return e;
    }

    /// <summary>Grey smoke that rises and spreads (loops).</summary>
    public static ParticleEffect Smoke(Node node, bool playOnAwake = true, bool loop = true)
    {
        var e = Add(node, playOnAwake, loop, 2f);
        // With lives of up to 2.6 s, ten puffs a second keep at most about 26 alive, so raising
        // the rate or the lifetime thickens the column in proportion.
        e.EmissionRate = 10f;
        e.Lifetime = new FloatRange(1.6f, 2.6f);
        e.StartSpeed = new FloatRange(0.4f, 0.9f);
        e.ConeAngle = 15f;
        e.EmitShape = EmitterShape.Sphere; e.Radius = 0.15f;
        e.StartSize = new FloatRange(0.35f, 0.5f); e.EndSizeFactor = 3.5f;
        e.StartRotation = new FloatRange(0f, 360f); e.AngularSpeed = new FloatRange(-30f, 30f);
        e.StartColor = new Color(0.45f, 0.45f, 0.47f, 0.6f); e.EndColor = new Color(0.7f, 0.7f, 0.72f, 0f);
        e.Gravity = new Vector3(0, 0.3f, 0);
        e.Shape = ParticleShape.Smoke;
        e.Space = SimulationSpace.World;
        return e;
    }

    /// <summary>A fireball with sparks and a smoke cloud.</summary>
    public static ParticleEffect Explosion(Node node, bool playOnAwake = false, bool loop = false)
    {
        var e = Add(node, playOnAwake, loop, 2f);
        e.BurstCount = 24;
        e.Lifetime = new FloatRange(0.3f, 0.6f);
        e.StartSpeed = new FloatRange(1f, 3.5f);
        e.ConeAngle = 180f;
        e.EmitShape = EmitterShape.Sphere; e.Radius = 0.3f;
        e.StartSize = new FloatRange(0.5f, 0.9f); e.EndSizeFactor = 2f;
        e.StartColor = new Color(1f, 0.9f, 0.45f); e.EndColor = new Color(0.85f, 0.22f, 0.02f, 0f);
        // Drag without gravity makes the fireball rush out and then stall in place, leaving the
        // falling to the sparks and the rising to the smoke.
        e.Drag = 2.5f;
        e.Shape = ParticleShape.Smoke;
        e.Space = SimulationSpace.World;

        var s = Child(node, "sparks", playOnAwake, loop, 2f);
        s.BurstCount = 30;
        s.Lifetime = new FloatRange(0.4f, 0.9f);
        s.StartSpeed = new FloatRange(6f, 12f);
        s.ConeAngle = 180f;
        s.StartSize = new FloatRange(0.04f, 0.07f);
        s.StartColor = new Color(1f, 0.8f, 0.3f); s.EndColor = new Color(1f, 0.3f, 0f, 0f);
        s.Gravity = new Vector3(0, -9.81f, 0); s.Drag = 1f;
        s.Shape = ParticleShape.Spark; s.Additive = true;
        s.Space = SimulationSpace.World;

        var k = Child(node, "smoke", playOnAwake, loop, 2f);
        k.BurstCount = 14;
        // The smoke waits 0.08 s so the fireball shows first. Its last puffs can end 2.08 s after
        // the start, just past the 2 s duration, so a caller that removes the node exactly at the
        // duration may cut them off.
        k.StartDelay = 0.08f;
        k.Lifetime = new FloatRange(1.2f, 2f);
        k.StartSpeed = new FloatRange(0.6f, 1.8f);
        k.ConeAngle = 180f;
        k.EmitShape = EmitterShape.Sphere; k.Radius = 0.4f;
        k.StartSize = new FloatRange(0.6f, 0.9f); k.EndSizeFactor = 2.5f;
        k.StartRotation = new FloatRange(0f, 360f);
        k.StartColor = new Color(0.25f, 0.23f, 0.22f, 0.7f);
        k.Gravity = new Vector3(0, 0.8f, 0); k.Drag = 1.2f;
        k.Shape = ParticleShape.Smoke;
        k.Space = SimulationSpace.World;
        return e;
    }

    /// <summary>Green motes rising around a body (health gained, level up).</summary>
    public static ParticleEffect Heal(Node node, bool playOnAwake = false, bool loop = false)
    {
        var e = Add(node, playOnAwake, loop, 1f);
        e.BurstCount = 24;
        // Adds a steady stream to the opening burst: over the 1 s duration about 12 more motes
        // follow the first 24.
        e.EmissionRate = 12f;
        e.Lifetime = new FloatRange(0.8f, 1.3f);
        e.StartSpeed = new FloatRange(0.8f, 1.6f);
        e.ConeAngle = 10f;
        e.EmitShape = EmitterShape.Disc; e.Radius = 0.5f;
        e.StartSize = new FloatRange(0.08f, 0.14f); e.EndSizeFactor = 0.4f;
        e.StartColor = new Color(0.5f, 1f, 0.45f); e.EndColor = new Color(0.9f, 1f, 0.6f, 0f);
        e.Shape = ParticleShape.Circle; e.Additive = true;
        // Local space makes the motes travel with the body, so the ring of radius 0.5 stays around
        // someone who is walking.
        e.Space = SimulationSpace.Local;
        return e;
    }

    /// <summary>Every preset by name (gallery, tools).</summary>
    public static readonly (string Name, Func<Node, bool, bool, ParticleEffect> Make)[] All =
    {
        ("MuzzleFlash", MuzzleFlash), ("Tracer", Tracer), ("Blood", Blood), ("HitSparks", HitSparks),
        ("Confetti", Confetti), ("Fireworks", Fireworks), ("GlassShards", GlassShards), ("Dust", Dust),
        ("Splash", Splash), ("Smoke", Smoke), ("Explosion", Explosion), ("Heal", Heal),
    };
}
