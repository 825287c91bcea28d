using System.Numerics;
using Engine;
using Game;

namespace FT;

/// <summary>The arena at the end of the course: the runner and the rival walk to their spots, face off, fight,
/// and the first finishing blow decides. A won fight ends with the runner walking off and the win panel; a lost
/// one with the lose panel.</summary>
public sealed class FTBattle : Component
{
    public FTPlayer? player;
    public FTEnemy? enemy;
    public Node? playerAnchor, enemyAnchor;
    /// <summary>The camera's face-off spot.</summary>
    public Node? camAnchor;
    /// <summary>Where the winner walks off to.</summary>
    public Node? endAnchor;
    /// <summary>Camera spots for the runner's and the rival's finishing blow.</summary>
    public Node? playerEndBlowAnchor, enemyEndBlowAnchor;
    public FightingGame? fightingGame;
    /// <summary>-1 idle, 0 walking in, 0.5 face-off, 1 fighting, 1.5 a fighter staggers, 2 finished.</summary>
    public float battleState = -1f;

    /// <summary>The face-off view looks across the ring, along -x.</summary>
    public static readonly Vector3 FaceOffAngles = new(0, -90, 0);
    public const float WalkInSeconds = 3f;
    public const float StartDelay = 4f;
    public const float WalkOffSeconds = 15f;

    private bool _finished;

    /// <summary>The fight is decided (a finishing blow has started).</summary>
    public bool IsDecided => _finished;
    /// <summary>The fighter whose finishing blow decided the fight.</summary>
    public FTCharacter? Winner { get; private set; }

    /// <summary>The runner has reached the arena's gate.</summary>
    public void OnPreBattle(FTPlayer runner)
    {
        player = runner;
        fightingGame = FightingGame.Instance;
        battleState = 0f;
        runner.animatorHandle?.PlayAnimation("Walk", 0.1f, 1, false);
        enemy?.animatorHandle?.PlayAnimation("Walk", 0.1f, 1, false);
        if (enemy != null)
        {
            runner.OnPreBattle(enemy, this);
            enemy.OnPreBattle(runner, this);
        }
        if (fightingGame != null) fightingGame.gameState = 2;
        if (enemy != null && enemyAnchor != null) enemy.Node.DOMove(enemyAnchor.Position, WalkInSeconds).SetEase(Ease.Linear);
        if (playerAnchor != null)
        {
            runner.Node.DOLookAt(playerAnchor.Position, 1f).SetEase(Ease.Linear);
            runner.Node.DOMove(playerAnchor.Position, WalkInSeconds).SetEase(Ease.Linear).OnComplete(FaceOff);
        }
        Invoke(StartBattle, StartDelay);
    }

    private void FaceOff()
    {
        battleState = 0.5f;
        var game = fightingGame;
        game?.enemyHBBar?.Node.Parent?.SetActive(true);
        if (player != null)
        {
            player.Node.LocalRotation = Quaternion.Identity;
            var h = player.animatorHandle;
            if (player.weapon != null) h?.PlayAnimation(player.weapon.weaponName + "_Idle", 0f, 0, false);
            else h?.PlayAnimation("Fighting Idle", 0.1f, 0, false);
            h?.PlayAnimation("Empty", 0.1f, 1, false);
        }
        if (enemy != null)
        {
            enemy.animatorHandle?.PlayAnimation("Fighting Idle", 0.1f, 0, false);
            enemy.animatorHandle?.PlayAnimation("Empty", 0.1f, 1, false);
        }
        // camera set-up: the fight hint for a second, the side view of the ring
        if (game?.endTutorial != null)
        {
            game.endTutorial.SetActive(true);
            var hint = game.endTutorial;
            Invoke(() => { if (hint.Alive()) hint.SetActive(false); }, 1f);
        }
        if (camAnchor != null) game?.cameraController?.SetUpCameraEndBattle(camAnchor.Position, FaceOffAngles);
    }

    /// <summary>Four seconds after the arrival the fight begins and the rival may attack.</summary>
    public void StartBattle()
    {
        if (_finished) return;
        battleState = 1f;
        if (enemy != null) enemy.active = true;
    }

    /// <summary>A finishing blow starts: the camera closes in on it (the runner's or the rival's close-up) and
    /// the fight is decided at once. A second finishing blow cannot follow: the fight is no longer on.</summary>
    public void SetUpCameraFinish(bool isPlayer)
    {
        if (_finished) return;
        var anchor = isPlayer ? playerEndBlowAnchor : enemyEndBlowAnchor;
        if (anchor != null) fightingGame?.cameraController?.CameraFinishBlow(anchor.Position, anchor.LocalEulerAngles);
        OnFinish(isPlayer);
    }

    /// <summary>The fight is over: the camera watches the loser for 2 s, the result is sent, and 2 s later the
    /// end of the fight plays.</summary>
    public void OnFinish(bool isWin)
    {
        if (_finished) return;
        _finished = true;
        Winner = isWin ? player : enemy;
        battleState = 2f;
        var loser = isWin ? (FTCharacter?)enemy : player;
        fightingGame?.cameraController?.SetTargetLookAt(loser?.lookAtTransform, 2f);
        RoundFlow.LogDayEvent(isWin ? RoundFlow.EventWin : RoundFlow.EventLose);
        Invoke(() => EndBattle(isWin), 2f);
    }

    private void EndBattle(bool isWin)
    {
        var game = fightingGame;
        if (!isWin)
        {
            game?.endUI?.ShowUI(false);
            return;
        }
        if (player != null)
        {
            player.animatorHandle?.PlayAnimation("Walk", 0.1f, 1, false);
            if (endAnchor != null) player.Node.DOMove(endAnchor.Position, WalkOffSeconds).SetEase(Ease.Linear);
        }
        Invoke(() => game?.endUI?.ShowUI(true), 3f);
    }
}
