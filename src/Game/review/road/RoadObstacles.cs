using System.Collections;
using System.Numerics;
using Engine;

namespace FR;

/// <summary>A barrier on the road: running into it costs power (<see cref="decreasePoint"/>) and makes the player
/// stumble. A player in the air (invulnerable) passes over it untouched.</summary>
public sealed class Obstacle : Component
{
    public int decreasePoint = -20;
    public bool Hit { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        var pm = other.GetComponent<PlayerManager>();
        if (pm == null || pm.isInvulnerable || GameManager.Existing?.gameStates != GAMESTATES.INGAME) return;
        Hit = true;
        pm.PlayAction("Stumble", 0.1f, true);
        AudioManager.Instance?.PlayOneShot("hurt" + Prefs.GetInt("character_index", 0).ToString(System.Globalization.CultureInfo.InvariantCulture), 0.6f);
        var col = Node.GetComponent<Collider>();
        if (col != null) col.Enabled = false;
    }
}

/// <summary>A spiked stamper over a lane: it sits low (deadly, its collider on), lifts after 2 s, rests high (its
/// collider off) and comes down again after 2 s, over and over; <see cref="delay"/> staggers it.</summary>
public sealed class SpikeTrap : Component
{
    public float delay;
    public Collider? coll;
    public const float Up = 1.5f, Down = -1f;

    public override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        if (delay > 0f) yield return new WaitSeconds(delay);
        while (true)
        {
            if (coll != null) coll.Enabled = true;
            yield return new WaitSeconds(2f);
            yield return Node.DOLocalMoveY(Up, 0.3f).SetEase(Ease.Linear).WaitForCompletion();
            if (coll != null) coll.Enabled = false;
            yield return new WaitSeconds(2f);
            yield return Node.DOLocalMoveY(Down, 0.3f).SetEase(Ease.Linear).WaitForCompletion();
        }
    }
}

/// <summary>Which axes a spinner turns about.</summary>
public enum SpinAxis { X = 0, Y = 1, Z = 2, XY = 3, XZ = 4, YZ = 5, XYZ = 6 }

/// <summary>A spinner: its pivot turns a full round about the chosen axes every <see cref="timePerRound"/> seconds,
/// forever, one way or (with <see cref="isRandomRotateDirection"/>) a way drawn when it starts.</summary>
public sealed class BaseRotation : Component
{
    public Node? pivotRotate;
    public SpinAxis spinningAxis = SpinAxis.Y;
    public float timePerRound = 1f;
    public bool isRandomRotateDirection;
    public bool clockwise = true;
    private Tween? _spin;

    public bool Spinning => _spin != null && _spin.IsPlaying();

    public override void Start()
    {
        pivotRotate ??= Node;
        if (isRandomRotateDirection) clockwise = World.Random.Next(2) == 0;
        RotateBody(Has('X'), Has('Y'), Has('Z'));
    }

    private bool Has(char axis) => spinningAxis.ToString().Contains(axis, StringComparison.Ordinal);

    public void RotateBody(bool axisX, bool axisY, bool axisZ)
    {
        var p = pivotRotate ?? Node;
        _spin?.Kill();
        float d = clockwise ? 360f : -360f;
        var by = new Vector3(axisX ? d : 0f, axisY ? d : 0f, axisZ ? d : 0f);
        _spin = p.DOLocalRotate(p.LocalEulerAngles + by, Math.Max(0.01f, timePerRound), RotateMode.FastBeyond360)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }

    public void ResumeRotate() => _spin?.Play();
    public void StopRotate() => _spin?.Pause();
    public void KillRotate() { _spin?.Kill(); _spin = null; }
    public override void OnDestroy() => KillRotate();
}

/// <summary>Wooden bricks of a brick bridge: landing on one breaks it into flying shards.</summary>
public sealed class WoodBrick : Component
{
    public Rigidbody[] shatterHolder = Array.Empty<Rigidbody>();
    public Node? plane;
    public ParticleEffect? breakFX;
    public bool Broken { get; private set; }

    public void Break()
    {
        Broken = true;
        plane?.SetActive(false);
        breakFX?.Play();
        var rnd = World.Random;
        foreach (var rb in shatterHolder)
        {
            rb.Node.SetActive(true);
            rb.IsKinematic = false;
            rb.Velocity = new Vector3(rnd.Next(-10, 10), -8f, rnd.Next(-5, 5));
            rb.AddTorque(rb.Node.Up * 10f);
        }
    }
}

/// <summary>Fire: whatever can be hurt and stands in it loses 50 health a second.</summary>
public sealed class FireCollision : Component
{
    public const float DamagePerSecond = 50f;

    public override void OnTriggerStay(Collider other)
    {
        var d = other.GetComponent<IDamage>() ?? other.Node.GetComponentInParent<IDamage>();
        d?.TakeDamage(DamagePerSecond * Time.fixedDeltaTime, Node.Position);
    }

    public override void OnTriggerEnter(Collider other) => OnTriggerStay(other);
}

/// <summary>Keeps its node where <see cref="target"/> is.</summary>
public sealed class SpeedFX : Component
{
    public Node? target;
    public override void LateUpdate() { if (target.Alive()) Node.Position = target!.Position; }
}

/// <summary>Hides what its node holds while no camera can see the node, and shows it again when one can.</summary>
public sealed class DistableObjectOutCamera : Component
{
    public float radius = 3f;
    public bool Visible { get; private set; } = true;

    public override void LateUpdate()
    {
        bool seen = false;
        foreach (var cam in World.FindAll<Camera>())
            if (cam.Enabled && Sees(cam, Node.Position, radius)) { seen = true; break; }
        if (seen == Visible) return;
        Visible = seen;
        for (int i = 0; i < Node.ChildCount; i++) Node.GetChild(i).SetActive(seen);
    }

    /// <summary>True when a sphere around <paramref name="p"/> lies at least partly in the camera's view.</summary>
    public static bool Sees(Camera cam, Vector3 p, float radius)
    {
        var s = cam.WorldToScreenPoint(p);
        if (s.Z < -radius || s.Z > cam.FarClip + radius) return false;
        float margin = radius / MathF.Max(0.1f, s.Z) * cam.World.ScreenHeight;
        return s.X >= -margin && s.X <= cam.World.ScreenWidth + margin && s.Y >= -margin && s.Y <= cam.World.ScreenHeight + margin;
    }
}
