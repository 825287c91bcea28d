using System.Numerics;
using Engine;
using Game;
using plexon.sdk;

namespace FR;

/// <summary>States of the road game: the menu, the road, the arena fight.</summary>
public enum GAMESTATES { MENU = 0, INGAME = 1, ENDGAME = 2 }

/// <summary>The road game's manager: its state, the level counter (in memory only), the start from the menu and the
/// reset back to it, which also tells the season host that a level was played.</summary>
public sealed partial class GameManager : Singleton<GameManager>
{
    /// <summary>Sound allowed (the "audio_setting" switch is 0).</summary>
    public static bool isTurnOnAudio { get; set; } = true;
    /// <summary>The road game's level, 1 when the program starts; never stored.</summary>
    public static int GameLevel { get; set; } = 1;

    static GameManager() { World.RegisterReset(() => { GameLevel = 1; isTurnOnAudio = true; }); }

    public UIController? uiController;
    public CameraController? cameraController;
    public GAMESTATES gameStates = GAMESTATES.MENU;
    /// <summary>Where pooled and spare objects of the game wait.</summary>
    public Node? pool;
    /// <summary>Where the player belongs when it is not riding something (after a zipline or a fall).</summary>
    public Node? parentHolder;

    /// <summary>Menu camera: offset, angle and field of view.</summary>
    public static readonly Vector3 MenuOffset = new(3.8f, 6f, -10f);
    public static readonly Vector3 MenuAngle = new(23f, -15f, 0f);
    /// <summary>Road camera: offset and angle, reached over a second after Play.</summary>
    public static readonly Vector3 RoadOffset = new(0f, 12f, -15f);
    public static readonly Vector3 RoadAngle = new(23f, 0f, 0f);

    /// <summary>Times <see cref="ResetGame"/> has reported a finished level to the season host.</summary>
    public int HandOvers { get; private set; }

    public override void Awake()
    {
        World.TargetFrameRate = 60;
        isTurnOnAudio = Prefs.GetInt("audio_setting", 0) == 0;
    }

    public override void Start()
    {
        ResetGame(true);
        World.RenderSettings.Fog = false;
        World.RenderSettings.AmbientMode = AmbientMode.Trilight;
        World.RenderSettings.AmbientEquatorColor = new Color(0.7254902f, 0.7254902f, 0.7254902f);
        World.RenderSettings.AmbientGroundColor = Color.White;
        World.RenderSettings.AmbientSkyColor = Color.White;
    }

    /// <summary>Back to the menu. Unless this is the program's start, the season host hears that a level was
    /// played (it shows an interstitial and, once the review gate is open, takes the screen back).</summary>
    public void ResetGame(bool isStart)
    {
        if (Prefs.GetInt("IsFirstShowPopupRating", 0) <= 0 && GameLevel == 4)
        {
            Prefs.SetInt("IsFirstShowPopupRating", 1);
            uiController?.RatingGame();
        }
        if (!isStart)
        {
            HandOvers++;
            GameMaster.Instance?.OnNextGame(true);
            // the host may have replaced the road game right away
            if (!this.Alive()) return;
        }
        gameStates = GAMESTATES.MENU;
        var cam = cameraController;
        if (cam != null)
        {
            var rig = cam.virtualCamera;
            if (rig != null) rig.smoothDragX = 0.35f;
            cam.StopCoMovement();
            cam.StopCoAngle();
            cam.SetCameraOffset(MenuOffset, 0f);
            if (rig != null)
            {
                rig.Node.EulerAngles = MenuAngle;
                if (rig.cameraMain != null) rig.cameraMain.FieldOfView = 65f;
                rig.m_LookAt(null);
            }
        }
        PlayerManager.Instance?.ResetCharacter();
    }

    /// <summary>The menu's Play: the run begins and the camera swings in behind the player.</summary>
    public void ClickToPlay()
    {
        if (gameStates != GAMESTATES.MENU) return;
        gameStates = GAMESTATES.INGAME;
        uiController?.InGame();
        cameraController?.SetCameraOffset(RoadOffset, 1f);
        cameraController?.SetAngleCamera(RoadAngle, 1f);
        var ads = AdsHelper.Instance;
        ads?.loadFull4ThisTurn(false, GameLevel, false, null);
        ads?.loadGift4ThisTurn(GameLevel + 1, null);
    }
}
