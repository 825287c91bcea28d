using Engine;

namespace Marbles;

/// <summary>The camera of the bowls game: from its wide first pose it glides in over the bowls as the game
/// starts (and again after each retry); at the end it glides round to the opponent.</summary>
public sealed class CameraSwapBowls : MarbleCamera
{
    public static CameraSwapBowls? Instance { get; private set; }
    static CameraSwapBowls() { World.RegisterReset(() => Instance = null); }

    /// <summary>The node looked at during play, and the camera's position then.</summary>
    public Node? m_PositonBowls, m_PositionMoveFirstgame;
    /// <summary>The camera's position at the end, and the node looked at there (the opponent).</summary>
    public Node? m_PositionMoveEndgame, m_Bot;

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void Start()
    {
        CaptureOrigin();
        MoveToTargetFirstGame(1f);
    }

    /// <summary>Glides to the play position looking at the bowls (speed <paramref name="time"/>), widening the
    /// view to 75 over 1.25 s.</summary>
    public void MoveToTargetFirstGame(float time)
    {
        if (m_PositionMoveFirstgame != null) StartMove(m_PositionMoveFirstgame.Position, m_PositonBowls, time, opening: false);
        m_FiewOfView(75f, 1.25f);
    }

    /// <summary>Glides to the end position looking at the opponent; <paramref name="won"/> changes nothing.</summary>
    public void MoveToTargetEndGame(float time, bool won)
    {
        if (m_PositionMoveEndgame != null) StartMove(m_PositionMoveEndgame.Position, m_Bot, time, opening: false);
        m_FiewOfView(75f, 1.25f);
    }

    /// <summary>Back to the first pose, then the glide in again.</summary>
    public override void ResetCamera()
    {
        base.ResetCamera();
        MoveToTargetFirstGame(1f);
    }
}
