using System.Numerics;
using Engine;
using Game;

namespace CutCandy;

/// <summary>The needles and the trail: the resting needle that lies in the box, the cutting needle (its model with
/// the animator, the trigger at its tip and a rocking shaft; a spray of sugar crumbs beside it) and the dot the
/// trail is drawn with.</summary>
public static partial class CandyScene
{
    private static readonly Color Steel = new(0.82f, 0.84f, 0.88f);
    private static readonly Color PinHead = new(0.95f, 0.2f, 0.45f);

    private static void BuildNeedles(Node root, CutCandyManager manager)
    {
        var c0 = CandyCentres[0];
        var box0 = new Vector3(c0.X, TableTop, c0.Y - 0.2f);

        // the needle waiting in the box, lying on the candy beside the shape
        var resting = new Node("Needle", root) { LocalPosition = box0 + CutCandyManager.RestingNeedleOffset, LocalRotation = MathUtil.Euler(0, 12f, 0) };
        var steel = new Material(Steel) { Emission = new Color(0.08f, 0.08f, 0.1f) };
        Shape3(resting, "Shaft", Shape.Cylinder, new Vector3(0, 0.008f, 0), new Vector3(0.013f, 0.32f, 0.013f), steel, new Vector3(90, 0, 0));
        Shape3(resting, "Head", Shape.Sphere, new Vector3(0, 0.02f, 0.17f), new Vector3(0.045f, 0.045f, 0.045f), PinHead);
        Shape3(resting, "Tip", Shape.Cone, new Vector3(0, 0.008f, -0.172f), new Vector3(0.013f, 0.03f, 0.013f), steel, new Vector3(-90, 0, 0));
        manager.needleOb = resting;

        // the cutting needle, carried at its height over the line
        var moving = new Node("NeedleMove", root) { LocalPosition = new Vector3(c0.X, NeedleHeight, c0.Y) };
        var model = new Node("Model", moving);
        var animator = model.AddComponent(new Animator { controller = NeedleMotion.Controller() });
        model.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        model.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.02f });
        model.AddComponent(new NeedleTriger());
        var shaft = new Node("Shaft", model);
        shaft.AddComponent(new NeedleMotion { animator = animator });
        Shape3(shaft, "Tip", Shape.Cone, new Vector3(0, 0.015f, 0), new Vector3(0.014f, 0.03f, 0.014f), steel, new Vector3(180, 0, 0));
        Shape3(shaft, "Body", Shape.Cylinder, new Vector3(0, 0.23f, 0), new Vector3(0.014f, 0.4f, 0.014f), steel);
        Shape3(shaft, "Eye", Shape.Cylinder, new Vector3(0, 0.41f, 0), new Vector3(0.022f, 0.03f, 0.022f), new Color(0.6f, 0.62f, 0.66f));
        Shape3(shaft, "Head", Shape.Sphere, new Vector3(0, 0.45f, 0), new Vector3(0.07f, 0.07f, 0.07f), PinHead);

        var crumbs = new Node("Crumbs", moving) { LocalPosition = CutCandyManager.NeedleDown };
        var fx = crumbs.AddComponent(new ParticleEffect
        {
            PlayOnAwake = true,
            Loop = true,
            EmissionRate = 0f,
            MaxParticles = 200,
            Lifetime = new FloatRange(0.25f, 0.55f),
            StartSpeed = new FloatRange(0.12f, 0.3f),
            Direction = Vector3.UnitY,
            ConeAngle = 75f,
            StartSize = new FloatRange(0.014f, 0.026f),
            EndSizeFactor = 0.5f,
            StartColor = new Color(1f, 0.93f, 0.7f),
            StartColor2 = new Color(0.98f, 0.78f, 0.4f),
            Gravity = new Vector3(0, -1.6f, 0),
            Space = SimulationSpace.World,
            Shape = ParticleShape.Circle,
        });
        _ = fx;
        moving.SetActive(false);

        manager.needleObMove = moving;
        manager.NeedleAnimator = animator;
    }

    private static readonly Material DotMaterial = new(new Color(1f, 0.98f, 0.94f)) { Unlit = true };

    /// <summary>A trail dot: a small flat disc; the day turns each copy (90, 0, 0), so the disc under it is turned
    /// back to lie flat.</summary>
    private static Template DotTemplate() => new("TrailDot", () =>
    {
        var dot = new Node("TrailDot");
        Shape3(dot, "Dot", Shape.Cylinder, Vector3.Zero, new Vector3(0.011f, 0.002f, 0.011f), DotMaterial, new Vector3(-90, 0, 0));
        return dot;
    });
}
