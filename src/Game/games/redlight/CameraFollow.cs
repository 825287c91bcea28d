using System.Numerics;
using Engine;

namespace HideAndSeek;

/// <summary>The day's camera: an overview on the menu, a glide behind the player at the start of the run,
/// then it trails the player while the run is on.</summary>
public sealed class CameraFollow : Component
{
    public static CameraFollow? Instance { get; private set; }
    static CameraFollow() { World.RegisterReset(() => Instance = null); }

    public Node? target;
    public Vector3 offset = new(0, 6.5f, -9f);
    /// <summary>Euler angles of the camera while it follows.</summary>
    public Vector3 rotation = new(20f, 0f, 0f);
    public float speedMove = 5f;

    private Vector3 _startPos;
    private Quaternion _startRot;

    public bool Arrived { get; private set; }

    public override void Awake()
    {
        Instance = this;
        _startPos = Node.Position;
        _startRot = Node.Rotation;
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public void Reset()
    {
        Node.DOKill();
        Node.Position = _startPos;
        Node.Rotation = _startRot;
        Arrived = false;
    }

    public override void FixedUpdate()
    {
        var gm = GameManager.Instance;
        if (gm == null || !gm.IsPlaying() || target == null) return;
        Node.Position = Vector3.Lerp(Node.Position, target.Position + offset, MathUtil.Clamp01(speedMove * Time.deltaTime));
    }

    /// <summary>Glides behind the player (0.9 s move, 1 s turn, ease out-cubic); <paramref name="complete"/> runs when the move ends.</summary>
    public void MoveToPlayer(Action? complete)
    {
        Node.DOKill();
        Arrived = false;
        var to = (target?.Position ?? Vector3.Zero) + offset;
        Node.DOMove(to, 0.9f).SetEase(Ease.OutCubic).OnComplete(() => { Arrived = true; complete?.Invoke(); });
        Node.DORotate(rotation, 1f).SetEase(Ease.OutCubic);
    }
}

/// <summary>Moves its node along a figure eight around where it started.</summary>
public sealed class Figure8Movement : Component
{
    public float speed = 1f, xScale = 1f, yScale = 1f;
    private Vector3 _start;

    public override void Start() => _start = Node.LocalPosition;

    public override void Update()
    {
        float t = Time.time;
        var right = Vector3.Transform(Vector3.UnitX, Node.LocalRotation);
        var up = Vector3.Transform(Vector3.UnitY, Node.LocalRotation);
        Node.LocalPosition = _start + right * MathF.Sin(0.5f * speed * t) * xScale - up * MathF.Sin(speed * t) * yScale;
    }
}
