using System.Numerics;
using Engine;

namespace Game;

/// <summary>Where a guard stands: its spot, which way it faces and, when above zero, the height of the
/// tower it stands on.</summary>
public readonly record struct GuardPlace(Vector3 Position, float Yaw, float Tower = 0f);

/// <summary>One prop of a field layout: its kind, where it stands on the ground (x, z), its footprint
/// (width, depth) and its turn about the vertical axis.</summary>
public readonly record struct Prop(PropKind Kind, float X, float Z, float W, float D, float Yaw = 0f);

public enum PropKind { Crate, Barrel, Pillar, LowWall }

/// <summary>The 3D pieces a day's scene is built from: primitive shapes, solid obstacles on the layer
/// "Obstacle", ground, an enclosure of walls, field props and layouts of them, armed guards, and the day
/// camera. Every builder parents what it makes under the node it is given and returns it.</summary>
public static class SceneKit
{
    /// <summary>The layer ray probes and steering test against.</summary>
    public static int ObstacleLayer => LayerMask.NameToLayer("Obstacle");

    /// <summary>A primitive shape, placed, sized and turned (Euler degrees) under <paramref name="parent"/>.</summary>
    public static Node Shape(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Material m, Vector3 euler = default)
    {
        var n = new Node(name, parent) { LocalPosition = pos, LocalScale = size, LocalRotation = MathUtil.Euler(euler) };
        n.AddComponent(new ShapeRenderer { Shape = shape, Material = m });
        return n;
    }

    public static Node Shape(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Color c, Vector3 euler = default) =>
        Shape(parent, name, shape, pos, size, new Material(c), euler);

    /// <summary>Makes a node solid: on the layer "Obstacle", with a box collider over its shape.</summary>
    public static Node Solid(Node n)
    {
        n.Layer = ObstacleLayer;
        n.AddComponent(new BoxCollider());
        return n;
    }

    /// <summary>A solid shape on the layer "Obstacle".</summary>
    public static Node Obstacle(Node parent, string name, Shape shape, Vector3 pos, Vector3 size, Color c, float yaw = 0f) =>
        Solid(Shape(parent, name, shape, pos, size, c, new Vector3(0, yaw, 0)));

    /// <summary>A flat ground slab whose top is at y = 0, centred on (x, z) = <paramref name="centre"/>.</summary>
    public static Node Ground(Node parent, Vector2 centre, Vector2 size, Color c, string name = "Ground") =>
        Shape(parent, name, Engine.Shape.Cube, new Vector3(centre.X, -0.5f, centre.Y), new Vector3(size.X, 1, size.Y), c);

    /// <summary>A thin painted strip lying on the ground (lines, start areas, tracks).</summary>
    public static Node Decal(Node parent, string name, Vector3 pos, Vector2 size, Material m) =>
        Shape(parent, name, Engine.Shape.Cube, pos, new Vector3(size.X, 0.01f, size.Y), m);

    /// <summary>Four walls of <paramref name="height"/> around a field of <paramref name="size"/> (x by z) centred
    /// on <paramref name="centre"/>: the side walls stand on the field's edges, take <paramref name="side"/> and
    /// are solid; the far and back walls close the ends just outside it and take <paramref name="end"/>.
    /// Returns the node "Walls" that holds them.</summary>
    public static Node Walls(Node parent, Vector2 centre, Vector2 size, float height, Material side, Material end, float thickness = 1f)
    {
        var walls = new Node("Walls", parent);
        float hx = size.X / 2f, hz = size.Y / 2f + thickness / 2f, y = height / 2f;
        Solid(Shape(walls, "LeftWall", Engine.Shape.Cube, new Vector3(centre.X - hx, y, centre.Y), new Vector3(thickness, height, size.Y), side));
        Solid(Shape(walls, "RightWall", Engine.Shape.Cube, new Vector3(centre.X + hx, y, centre.Y), new Vector3(thickness, height, size.Y), side));
        Shape(walls, "FarWall", Engine.Shape.Cube, new Vector3(centre.X, y, centre.Y + hz), new Vector3(size.X + thickness, height, thickness), end);
        Shape(walls, "BackWall", Engine.Shape.Cube, new Vector3(centre.X, y, centre.Y - hz), new Vector3(size.X + thickness, height, thickness), end);
        return walls;
    }

    // ------------------------------------------------------------------ props

    /// <summary>One prop, solid, in colour <paramref name="c"/> (crates keep their wood colour).</summary>
    public static Node Prop(Node parent, Prop p, Color c, int index)
    {
        switch (p.Kind)
        {
            case PropKind.Barrel:
            {
                var b = Obstacle(parent, "Barrel" + index, Engine.Shape.Cylinder, new Vector3(p.X, 0.8f, p.Z), new Vector3(p.W, 1.6f, p.D), c);
                Shape(b, "Band", Engine.Shape.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(1.04f, 0.08f, 1.04f), new Color(0.25f, 0.25f, 0.28f));
                return b;
            }
            case PropKind.Pillar:
                return Obstacle(parent, "Pillar" + index, Engine.Shape.Cube, new Vector3(p.X, 1.6f, p.Z), new Vector3(p.W, 3.2f, p.D), c, p.Yaw);
            case PropKind.LowWall:
                return Obstacle(parent, "LowWall" + index, Engine.Shape.Cube, new Vector3(p.X, 0.7f, p.Z), new Vector3(p.W, 1.4f, p.D), c, p.Yaw);
            default:
            {
                var cr = Obstacle(parent, "Crate" + index, Engine.Shape.Cube, new Vector3(p.X, p.W / 2f, p.Z), new Vector3(p.W, p.W, p.D), new Color(0.74f, 0.55f, 0.34f), p.Yaw);
                Shape(cr, "Slat", Engine.Shape.Cube, Vector3.Zero, new Vector3(1.02f, 0.12f, 1.02f), new Color(0.55f, 0.38f, 0.22f));
                return cr;
            }
        }
    }

    /// <summary>A template of a field layout: the props in order, coloured from <paramref name="colours"/> in
    /// turn starting at <paramref name="index"/> (so neighbouring layouts differ).</summary>
    public static Template PropLayout(string name, int index, Prop[] props, Color[] colours) => new(name, () =>
    {
        var n = new Node(name);
        for (int k = 0; k < props.Length; k++) Prop(n, props[k], colours[(k + index) % colours.Length], k);
        return n;
    });

    // ------------------------------------------------------------------ guards

    /// <summary>Guards with rifles, one per place, under a node "Guards": each stands on its spot (on a solid
    /// tower when the place has one), holds its rifle in the armed stance, and its rifle's tracers wait under
    /// the guards' node. Returns the rifles in the order of the places.</summary>
    public static Gun[] Guards(Node parent, IReadOnlyList<GuardPlace> places, Func<int, PuppetLook> look, Color tower)
    {
        var guards = new Node("Guards", parent);
        var guns = new Gun[places.Count];
        for (int i = 0; i < places.Count; i++)
        {
            var (pos, yaw, height) = places[i];
            var spot = new Node("GuardSpot" + i, guards) { LocalPosition = pos, LocalRotation = MathUtil.Euler(0, yaw, 0) };
            if (height > 0f)
            {
                Obstacle(guards, "Tower" + i, Engine.Shape.Cube, new Vector3(pos.X, height / 2f, pos.Z), new Vector3(2.2f, height, 2.6f), tower);
                spot.LocalPosition = new Vector3(pos.X, height, pos.Z);
            }
            var guard = PuppetBuilder.Build(look(i));
            guard.SetParent(spot, false);
            guard.AddComponent(new GuardPose { animator = guard.GetComponent<Animator>(), state = "Rifle_Idle" });
            guns[i] = Rifle(guard.GetComponent<Puppet>()!.WeaponSlot, guards);
        }
        return guns;
    }

    /// <summary>A rifle in a puppet's weapon slot: stock, body, magazine, barrel, the muzzle flash at its tip,
    /// its shot sound, and a small pool of tracer bullets kept (hidden) under <paramref name="bulletHome"/>.</summary>
    public static Gun Rifle(Node slot, Node bulletHome, int bullets = 4)
    {
        var rifle = new Node("Rifle", slot) { LocalRotation = MathUtil.Euler(25, 0, 0) };
        var metal = new Material(new Color(0.15f, 0.15f, 0.16f));
        var wood = new Material(new Color(0.4f, 0.26f, 0.15f));
        Shape(rifle, "Stock", Engine.Shape.Cube, new Vector3(0, 0.02f, -0.18f), new Vector3(0.07f, 0.12f, 0.3f), wood);
        Shape(rifle, "Body", Engine.Shape.Cube, new Vector3(0, 0.02f, 0.12f), new Vector3(0.07f, 0.1f, 0.35f), metal);
        Shape(rifle, "Mag", Engine.Shape.Cube, new Vector3(0, -0.08f, 0.12f), new Vector3(0.05f, 0.14f, 0.07f), metal, new Vector3(15, 0, 0));
        Shape(rifle, "Barrel", Engine.Shape.Cylinder, new Vector3(0, 0.04f, 0.5f), new Vector3(0.035f, 0.45f, 0.035f), metal, new Vector3(90, 0, 0));
        var muzzleNode = new Node("Muzzle", rifle) { LocalPosition = new Vector3(0, 0.04f, 0.74f) };
        var muzzle = GameEffects.MuzzleFlash(muzzleNode);
        var pool = new ParticleEffect[bullets];
        for (int b = 0; b < bullets; b++)
        {
            var bn = new Node("Bullet" + b, bulletHome);
            Shape(bn, "Core", Engine.Shape.Sphere, Vector3.Zero, new Vector3(0.07f, 0.07f, 0.07f), new Material(new Color(1f, 0.9f, 0.5f)) { Unlit = true, Emission = new Color(1f, 0.8f, 0.3f) });
            pool[b] = GameEffects.Tracer(bn);
            bn.SetActive(false);
        }
        var source = rifle.AddComponent(new AudioSource { playOnAwake = false, clip = AudioClips.Get("gun_rifle_shot_04"), volume = 0.7f });
        return rifle.AddComponent(new Gun { source = source, muzzle = muzzle, bullet = pool });
    }

    // ------------------------------------------------------------------ camera

    /// <summary>The camera that draws while the day lives (the main scene's camera is silenced meanwhile),
    /// at <paramref name="position"/> looking at <paramref name="lookAt"/>.</summary>
    public static Camera DayCamera(Node parent, Vector3 position, Vector3 lookAt, float fieldOfView = 55f, float farClip = 400f)
    {
        var n = new Node("DayCamera", parent) { Position = position };
        n.LookAt(lookAt);
        n.Tag = "MainCamera";
        var cam = n.AddComponent(new Camera { FieldOfView = fieldOfView, FarClip = farClip });
        n.AddComponent(new DayCamera());
        return cam;
    }
}

/// <summary>Keeps a guard in its armed stance.</summary>
public sealed class GuardPose : Component
{
    public Animator? animator;
    public string state = "Rifle_Idle";
    public override void Start() => animator?.Play(state);
}
