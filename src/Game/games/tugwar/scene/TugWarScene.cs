using System.Numerics;
using Engine;
using Game;

namespace TugWar;

/// <summary>Builds the tug-of-war day: two raised platforms over a drop with the ground far below, ten members
/// per team holding one rope, the centre marker, the blade on its gantry, the camera and the screens. The
/// parts are built in the files next to this one (place, teams and rope, screens).</summary>
public static partial class TugWarScene
{
    /// <summary>The middle of the drop at deck height; the centre marker starts above it.</summary>
    public static readonly Vector3 Gap = new(19.5f, 14f, -0.14f);
    public const float DeckHeight = 14f;
    /// <summary>Half the width of the drop between the two platforms.</summary>
    public const float GapHalf = 3f;
    public const float PlatformLength = 36f;
    public const float PlatformHalfWidth = 4f;
    /// <summary>Height of the rope above the decks.</summary>
    public const float RopeHeight = 1.0f;
    public const int TeamSize = 10;
    /// <summary>Distance of each team's front member from the centre, and between members.</summary>
    public const float FirstMember = 8.6f;
    public const float Spacing = 1.5f;
    /// <summary>How far past a platform's edge its "Lose" zone begins.</summary>
    public const float TriggerInset = 0.7f;
    public const float RopeHalfLength = 24f;
    /// <summary>How far above the rope the blade waits.</summary>
    public const float BladeRise = 9.5f;
    /// <summary>The player's member in its team (third from the front).</summary>
    public const int PlayerIndex = 2;

    /// <summary>Where the finish camera poses are measured from: placed so that the turn to the losing side
    /// looks at the drop and the losing team's end of the rope, about four units into that side.</summary>
    public static readonly Vector3 CamRigOffset = new(7.15f, -6f, 1.09f);
    /// <summary>The pull camera, behind the player's team and a little to the side, looking down the rope.</summary>
    public static readonly Vector3 StartCamOffset = new(-5f, 7.5f, -23f);
    public static readonly Vector3 StartCamLook = new(0f, -0.5f, 4f);
    public const float CameraFieldOfView = 55f;

    public static int MemberLayer => LayerMask.NameToLayer("TugMember");
    public static int RopeLayer => LayerMask.NameToLayer("TugRope");
    public static int GroundLayer => LayerMask.NameToLayer("TugGround");

    public static Template Template() => Template(false);

    /// <summary>The day's template; <paramref name="isTest"/> builds it in test mode.</summary>
    public static Template Template(bool isTest) => new("TugWarBoard", () => Build(isTest));

    public static Node Build(bool isTest)
    {
        var root = new Node("TugWarBoard");
        var audio = new Node("Audio", root);
        audio.AddComponent(new AudioManager
        {
            musics = AudioClips.GetMany("TugOfWarBgSound", "hey_heyBgSound"),
            soundsFX = AudioClips.GetMany("hey_heyBgSound", "AppError", "Victory", "sword_sound", "Death"),
        });
        // the screens first, so the gauge is there when the board sets it up
        var canvas = ScreenKit.Canvas(root, "TugCanvas");

        var boardNode = new Node("Board", root);
        var board = boardNode.AddComponent(new TugWarBoard { isTest = isTest });
        BuildPlace(boardNode);

        var tug = new Node("Tug", boardNode) { LocalPosition = Gap };
        var marker = new Node("ObjMove", tug) { LocalPosition = new Vector3(0, RopeHeight, 0) };
        BuildMarker(marker);
        var rope = BuildRope(marker);
        var members = BuildTeams(marker);
        var blade = BuildBlade(boardNode);

        var rig = new Node("CamRig", boardNode) { LocalPosition = Gap + CamRigOffset };
        var cam = SceneKit.DayCamera(rig, Gap + StartCamOffset, Gap + StartCamLook, CameraFieldOfView, 500f);
        cam.Node.AddComponent(new CamController());

        board.ObjMove = marker;
        board.listAnim = members.Select(m => m.animator!).ToArray();
        board.rope = rope.Node;
        board.cutRope = blade.Node;
        board.cam = cam.Node;
        BuildUi(canvas, board);
        return root;
    }
}
