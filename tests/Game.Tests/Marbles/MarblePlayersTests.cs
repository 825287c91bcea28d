/*
 * Plays the throw, bowls and hand marble games headlessly through MarblesRun, checking how each
 * day ends and how the camera moves at its end. The theory lets a scripted player finish a day,
 * then compares the panels, the outcome and the captured log with the chosen way of losing. The
 * camera tests skip the player: they let the day's transition end, start a move themselves and
 * step simulated time to points just before and after each expected change. They reach the camera
 * through a static Instance, so the run has to exist first.
 */
using System.Numerics;
using Engine;
using Game;
using Marbles;

namespace Game.Tests.Marbles;

/// <summary>The scripted players of the marble games win when careful and lose each way the game allows when
/// careless; and the camera move the three games share.</summary>
public class MarblePlayersTests
{
    /// <summary>
    /// A null way means careful play that must win; any other value names the one way the careless
    /// player is to lose.
    /// </summary>
    [Theory]
    [InlineData("throw", null)]
    [InlineData("throw", ThrowMarblesAutoPlayer.Miss)]
    [InlineData("bowls", null)]
    [InlineData("bowls", BowlsAutoPlayer.WrongBowl)]
    [InlineData("hand", null)]
    [InlineData("hand", HandGameAutoPlayer.WrongHand)]
    [InlineData("hand", HandGameAutoPlayer.TimeOut)]
    public void The_scripted_player_wins_when_careful_and_loses_each_way_when_careless(string game, string? way)
    {
        var c = game switch { "throw" => MarbleFlowTests.Throw, "bowls" => MarbleFlowTests.Bowl, _ => MarbleFlowTests.Hand };
        // The time setting is stored through beforeScene, so it is in place before the day loads
        // on the run's first frame.
        using var r = new MarblesRun(c.Level, beforeScene: () => Prefs.SetFloat(UIHandGameController.TimeKey, 12f), catalog: c.Catalog);
        var player = c.Player();
        Assert.Equal(MarbleDay.Stage, player.Stage);
        if (way != null) Assert.Contains(way, player.LoseWays);
        // Play itself fails the test if no end panel shows within its default 90 simulated
        // seconds.
        r.Play(player, way == null ? AutoSkill.Careful : AutoSkill.Careless, way);
        var ui = r.Day.GetComponentInChildren<MarbleGameUi>()!;
        Assert.Equal(way == null, ui.m_PanelCompleted!.ActiveSelf);
        Assert.Equal(way != null, ui.m_PanelLose!.ActiveSelf);
        Assert.Equal(way != null, ui.Outcome.IsDefeat);
        if (way == HandGameAutoPlayer.TimeOut)
        {
            Assert.Equal(0, ((HandGameAutoPlayer)player).Presses);
            Assert.Contains(UIHandGameController.TimeOutLine, Log.Captured());
        }
        if (way == HandGameAutoPlayer.WrongHand) Assert.Equal(1, ((HandGameAutoPlayer)player).Presses);
    }

    [Fact]
    public void The_end_move_of_throw_marbles_waits_two_seconds_then_glides_for_a_second_while_the_view_widens()
    {
        using var r = new MarblesRun(4);
        r.Settle();
        var cam = CameraThrowMarbles.Instance!;
        var node = cam.CameraHandle!.Node;
        var p0 = node.Position;
        var p1 = cam.m_PositionMoveEndgame!.Position;
        float fov0 = cam.CameraHandle.FieldOfView;
        // Without this, the later check for 75 could pass on a view that never widened.
        Assert.NotEqual(75f, fov0);
        cam.MoveToTargetEndGame(1f);
        r.Seconds(1.9f);
        Assert.Equal(p0, node.Position);
        Assert.Equal(75f, cam.CameraHandle.FieldOfView, 2); // the view widened over 1.25 s meanwhile
        r.Seconds(0.6f); // half a second into the glide
        // Share of the straight path covered: 1.9 + 0.6 = 2.5 s, less the 2 s wait, should give
        // about 0.5.
        float k = Vector3.Distance(p0, node.Position) / Vector3.Distance(p0, p1);
        Assert.InRange(k, 0.4f, 0.6f);
        // and the camera turns towards the player as it goes
        var toPlayer = Vector3.Normalize(cam.m_Bot!.Position - node.Position);
        // A larger dot product means a smaller angle to the player than the starting rotation had.
        Assert.True(Vector3.Dot(node.Forward, toPlayer) > Vector3.Dot(Vector3.Transform(Vector3.UnitZ, cam.rotationOrigin), toPlayer));
        // 3.1 s in total, just past the 2 s wait plus the 1 s glide.
        r.Seconds(0.6f);
        Assert.True(Vector3.Distance(p1, node.Position) < 1e-3f);
        Assert.True(Vector3.Dot(node.Forward, Vector3.Normalize(cam.m_Bot.Position - node.Position)) > 0.999f, "it ends looking at the player");
        Assert.False(cam.Moving);
        // back on the first pose; the field of view stays wide
        cam.ResetCamera();
        // No frame runs after the reset, so the pose must be restored within the call.
        Assert.Equal(p0, node.Position);
        Assert.Equal(cam.rotationOrigin, node.Rotation);
        Assert.Equal(75f, cam.CameraHandle.FieldOfView, 2);
    }

    [Fact]
    public void The_hand_games_end_move_starts_at_once_and_takes_four_thirds_of_a_second_at_speed_three_quarters()
    {
        // This catalog puts the hand game on day 4, where the default one has throw marbles.
        using var r = new MarblesRun(4, catalog: HandGameTests.HandFirst);
        r.Settle();
        var cam = CameraHandGame.Instance!;
        var node = cam.CameraHandle!.Node;
        var p0 = node.Position;
        cam.MoveToTarget(true, 0.75f);
        r.Frames(2);
        Assert.NotEqual(p0, node.Position);
        // Two frames plus 1.25 s is about 1.28 s, just short of 1 / 0.75 = 1.33 s; the next 0.15 s
        // passes it.
        r.Seconds(1.25f);
        Assert.True(cam.Moving);
        r.Seconds(0.15f);
        Assert.False(cam.Moving);
        Assert.True(Vector3.Distance(cam.m_PostionEndGame!.Position, node.Position) < 1e-3f);
        r.Seconds(0.7f);
        Assert.Equal(75f, cam.CameraHandle.FieldOfView, 2);
    }

    [Fact]
    public void A_move_with_nothing_to_look_at_warns_and_only_moves()
    {
        using var r = new MarblesRun(4);
        r.Settle();
        var cam = CameraThrowMarbles.Instance!;
        var node = cam.CameraHandle!.Node;
        var q0 = node.Rotation;
        var to = node.Position + new Vector3(0f, 1f, 0f);
        // The null is the missing look-at target, so the rotation must stay exactly as it was.
        cam.StartCoroutine(cam.SmoothTranslation(node, to, null, 2f, opening: false));
        r.Seconds(0.6f);
        Assert.True(Vector3.Distance(to, node.Position) < 1e-3f);
        Assert.Equal(q0, node.Rotation);
        Assert.Contains("warning: " + MarbleCamera.NoRotationWarning, Log.Captured());
    }
}
