using Engine;

namespace Marbles;

/// <summary>The camera of the hand game: it keeps its pose during the rounds and glides round to the opponent
/// when the game ends.</summary>
public sealed class CameraHandGame : MarbleCamera
{
    public static CameraHandGame? Instance { get; private set; }
    static CameraHandGame() { World.RegisterReset(() => Instance = null); }

    /// <summary>The node looked at at the end (the opponent) and the camera's position then.</summary>
    public Node? m_Bot, m_PostionEndGame;
    /// <summary>An opening glide (available; the game itself does not use it).</summary>
    public Node? m_FirstCam, m_CamFollowFirst;
    public Node? m_Player;

    public override void Awake()
    {
        Instance = this;
        CaptureOrigin();
    }

    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Glides to the end position looking at the opponent (speed <paramref name="time"/>; 0.75 takes
    /// about 1.33 s) while the view widens to 75 over 2 s.</summary>
    public void MoveToTarget(bool won, float time)
    {
        if (m_PostionEndGame != null) StartMove(m_PostionEndGame.Position, m_Bot, time, opening: false);
        m_FiewOfView(75f, 2f);
    }

    public void MoveToFirstGame(float time)
    {
        if (m_FirstCam != null) StartMove(m_FirstCam.Position, m_Bot, time, opening: false);
        if (m_CamFollowFirst != null) CameraHandle?.Node.DOLookAt(m_CamFollowFirst.Position, 1f);
        m_FiewOfView(75f, 2f);
    }
}
