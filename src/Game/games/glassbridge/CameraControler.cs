using System.Numerics;
using Engine;

namespace GlassBridgeGame;

/// <summary>The bridge's camera: it follows the player from behind and above, looks down after it when it
/// falls, and rides along with its victory turn.</summary>
public sealed class CameraControler : Component
{
    public static CameraControler? Instance { get; private set; }
    static CameraControler() { World.RegisterReset(() => Instance = null); }

    /// <summary>Where the camera sits relative to the player it follows (x is scaled by <see cref="SideFollow"/>).</summary>
    public static readonly Vector3 FollowOffset = new(0f, 3f, -3.5f);
    public const float SideFollow = 0.75f;
    public static readonly Vector3 VictorySeat = new(0f, 3f, -2.5f);
    /// <summary>How far the camera looks down from its seat on the winner: over the broken bridge to the start.</summary>
    public float VictoryPitch = 14f;

    public Node? Player;
    public float Speed = 5f;
    public bool FolowPlayer;
    public SetUpBridge? SetUpBridge;

    /// <summary>The camera has turned to look down after a falling player.</summary>
    public bool LookingDown { get; private set; }
    /// <summary>The camera rides on the player after its win.</summary>
    public bool OnPlayer { get; private set; }

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start() => FolowPlayer = true;

    /// <summary>The point the camera moves to for a player at <paramref name="player"/>.</summary>
    public static Vector3 FollowPoint(Vector3 player) =>
        new(SideFollow * player.X, player.Y + FollowOffset.Y, player.Z + FollowOffset.Z);

    public override void LateUpdate()
    {
        if (Player == null || !Player.Alive() || !FolowPlayer) return;
        var goal = FollowPoint(Player.Position);
        float k = Math.Clamp(Speed * Time.deltaTime, 0f, 1f);
        Node.Position += (goal - Node.Position) * k;
    }

    /// <summary>The player fell: the camera moves forward and looks straight down after it.</summary>
    public void PlayerLose()
    {
        FolowPlayer = false;
        LookingDown = true;
        Node.DOMoveZ(Node.Position.Z + 3.5f, 1f).SetEase(Ease.Linear);
        Node.DORotate(new Vector3(80f, 0f, 0f), 1f).SetEase(Ease.Linear);
    }

    /// <summary>The player won: the camera rides on it and turns with it.</summary>
    public void PlayerVictory()
    {
        FolowPlayer = false;
        if (Player == null) return;
        OnPlayer = true;
        Node.SetParent(Player, true);
        Node.LocalPosition = VictorySeat;
        Node.DOLocalRotate(new Vector3(VictoryPitch, 0f, 0f), 1f);
    }
}

/// <summary>While the player is on the start platform the camera shows the whole bridge from high above the
/// crowd, so the green preview can be seen pane by pane and the first pair tapped over the heads of the others;
/// when the player's first jump takes off it gives the camera the player to follow and turns it to the
/// following view.</summary>
public sealed class CameraOverview : Component
{
    public CameraControler? Camera;
    public Node? Player;
    public SetUpBridge? SetUpBridge;
    public Vector3 OverviewPosition = new(0f, 7.5f, -6.5f);
    /// <summary>How far along the bridge (as a share of its length) the overview looks.</summary>
    public float LookShare = 0.45f;
    public float FollowPitch = 36f;

    /// <summary>The camera has been handed the player.</summary>
    public bool Handed { get; private set; }

    public override void Start()
    {
        if (Camera == null || SetUpBridge == null) return;
        int count = SetUpBridge.glassCount;
        Node.Position = OverviewPosition;
        Node.LookAt(new Vector3(0f, 1f, SetUpBridge.distance * (count + 1) * LookShare));
    }

    public override void Update()
    {
        if (Handed || Camera == null) return;
        var player = PlayerManager.Instance;
        if (player == null || !player.StartJump) return;
        Handed = true;
        Camera.Player = Player;
        Node.DORotate(new Vector3(FollowPitch, 0f, 0f), 0.6f);
    }
}
