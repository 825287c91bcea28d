using System.Numerics;
using Engine;
using Game;

namespace TugWar;

/// <summary>The rope: a chain of segments, each a rigid body joined to the one before it. It hangs kinematic
/// under the centre marker while the teams pull; when it is cut every segment falls. Enabling it puts every
/// segment back where it started, kinematic, with its joints whole.</summary>
public sealed class Rope : Component
{
    /// <summary>The segments in order along the rope.</summary>
    public Rigidbody[] segments = Array.Empty<Rigidbody>();

    private Vector3 _startPos;
    private Quaternion _startRot;
    private (Vector3 pos, Quaternion rot)[] _segmentPoses = Array.Empty<(Vector3, Quaternion)>();

    public bool HasFallen => segments.Length > 0 && segments.All(s => !s.IsKinematic);

    /// <summary>The joints between the segments, in order.</summary>
    public IEnumerable<CharacterJoint> Joints => segments.Select(s => s.Node.GetComponent<CharacterJoint>()).OfType<CharacterJoint>();

    public override void Awake()
    {
        _startPos = Node.LocalPosition;
        _startRot = Node.LocalRotation;
        _segmentPoses = segments.Select(s => (s.Node.LocalPosition, s.Node.LocalRotation)).ToArray();
    }

    public override void OnEnable()
    {
        Node.LocalPosition = _startPos;
        Node.LocalRotation = _startRot;
        for (int i = 0; i < segments.Length; i++)
        {
            var s = segments[i];
            s.IsKinematic = true;
            s.Node.LocalPosition = _segmentPoses[i].pos;
            s.Node.LocalRotation = _segmentPoses[i].rot;
            var j = s.Node.GetComponent<CharacterJoint>();
            if (j != null) j.Broken = false;
        }
    }

    /// <summary>Every segment lets go and falls.</summary>
    public void Fall()
    {
        foreach (var s in segments) s.IsKinematic = false;
    }
}

/// <summary>The blade that cuts the rope. Enabling it puts it back at its resting place above the drop.</summary>
public sealed class CutRope : Component
{
    public ParticleEffect? sparks;
    private Vector3 _startPos;
    private Quaternion _startRot;

    /// <summary>The joint the blade broke last.</summary>
    public CharacterJoint? LastCut { get; private set; }

    public override void Awake()
    {
        _startPos = Node.LocalPosition;
        _startRot = Node.LocalRotation;
    }

    public override void OnEnable()
    {
        Node.DOKill();
        Node.LocalPosition = _startPos;
        Node.LocalRotation = _startRot;
        LastCut = null;
    }

    /// <summary>Breaks the rope at the joint nearest the blade, with a shower of sparks.</summary>
    public void CutAt(Rope rope)
    {
        CharacterJoint? best = null;
        float bestD = float.MaxValue;
        var here = Node.Position;
        foreach (var j in rope.Joints)
        {
            float d = Vector3.DistanceSquared(j.Node.TransformPoint(j.anchor), here);
            if (d < bestD) { bestD = d; best = j; }
        }
        if (best == null) return;
        best.Broken = true;
        LastCut = best;
        if (sparks != null)
        {
            sparks.Node.Position = best.Node.TransformPoint(best.anchor);
            sparks.Play();
        }
    }
}

/// <summary>The day's camera. Enabling it stops its tweens and puts it back at its starting pose.</summary>
public sealed class CamController : Component
{
    private Vector3 _startPos;
    private Quaternion _startRot;

    public override void Awake()
    {
        _startPos = Node.LocalPosition;
        _startRot = Node.LocalRotation;
    }

    public override void OnEnable()
    {
        Node.DOKill();
        Node.LocalPosition = _startPos;
        Node.LocalRotation = _startRot;
    }

    public Vector3 StartLocalPosition => _startPos;
    public Quaternion StartLocalRotation => _startRot;
}

/// <summary>Gives its renderer one of its materials at random each time it is enabled (a new round).</summary>
public sealed class ChangeMat : Component
{
    public Material[] mats = Array.Empty<Material>();
    public ShapeRenderer? rend;

    public override void OnEnable()
    {
        if (rend == null || mats.Length == 0) return;
        rend.Material = mats[World.Random.Next(mats.Length)];
    }
}
