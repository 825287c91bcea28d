using Engine;

namespace Marbles;

/// <summary>The camera of throw marbles: behind the player while throwing; at the end it glides round to face
/// the player and widens its view.</summary>
public sealed class CameraThrowMarbles : MarbleCamera
{
    public static CameraThrowMarbles? Instance { get; private set; }
    static CameraThrowMarbles() { World.RegisterReset(() => Instance = null); }

    /// <summary>Where the camera ends up, and what it looks at there (the player).</summary>
    public Node? m_PositionMoveEndgame, m_Bot;
    /// <summary>An opening glide towards the pit (available; the game itself does not use it).</summary>
    public Node? m_PositionMoveFirstgame, m_PositonPitBall;

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start() => CaptureOrigin();

    /// <summary>After 2 s the camera glides to the end position looking at the player (speed <paramref name="time"/>);
    /// the field of view widens to 75 over 1.25 s.</summary>
    public void MoveToTargetEndGame(float time)
    {
        if (m_PositionMoveEndgame != null) StartMove(m_PositionMoveEndgame.Position, m_Bot, time, opening: true);
        m_FiewOfView(75f, 1.25f);
    }

    public void MoveToTargetFirstGame(float time)
    {
        if (m_PositionMoveFirstgame != null) StartMove(m_PositionMoveFirstgame.Position, m_PositonPitBall, time, opening: true);
        m_FiewOfView(75f, 1.25f);
    }
}
