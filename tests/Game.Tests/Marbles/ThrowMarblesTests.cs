using System.Numerics;
using Engine;
using Game;
using Marbles;
using plexon.sdk;

namespace Game.Tests.Marbles;

public class ThrowMarblesTests
{
    private static ThrowMarblesController Game => ThrowMarblesController.Instance!;
    private static UIThrowMarblesController Ui => Game.uIThrowMarblesController!;

    /// <summary>A day 4 of season 1 (throw marbles) with the transition over and the first marble in hand.</summary>
    private static MarblesRun Start(Action? beforeScene = null, Action<GameSettings>? configure = null, int seed = 1234)
    {
        var r = new MarblesRun(4, configure, beforeScene, seed);
        r.Settle();
        Assert.NotNull(Game.MarbleInHand);
        return r;
    }

    /// <summary>A swipe of the pointer (window pixels): press, move, release, and a few frames.</summary>
    private static void Swipe(MarblesRun r, Vector2 from, Vector2 to)
    {
        r.H.Input.Press(from);
        r.H.Input.MoveTo(to);
        r.H.Input.Release();
        r.Frames(4);
    }

    private static readonly Vector2 Press = new(270, 820);

    [Fact]
    public void A_flick_that_lands_a_marble_in_the_pit_wins_the_day()
    {
        using var r = Start();
        var player = new ThrowMarblesAutoPlayer();
        r.Play(player, AutoSkill.Careful);

        Assert.True(Ui.m_PanelCompleted!.ActiveSelf);
        Assert.False(Ui.m_PanelLose!.ActiveSelf);
        Assert.False(Ui.m_PanelInGame!.ActiveSelf);
        Assert.False(Game.isDefeat);
        Assert.False(Ui.Outcome.IsDefeat);
        Assert.True(BallPit.Instance!.isCheck);
        Assert.Contains(Game.arrPrefabMarble, m => BallPit.Instance.Holds(m));
        // the prize is paid once and shown, the win event sent once, the counter set
        Assert.InRange(Ui.Reward, 1000000, 4999999);
        Assert.Equal(Ui.Reward, GameRes.Gold);
        Assert.Equal("+" + plexon.sdk.SdkUtil.converMoney(Ui.Reward * 1000L), Ui.m_TextTotalMoney!.text);
        Assert.Equal(1, r.Count(MarblesRun.Ev(RoundFlow.EventWin)));
        Assert.Equal(0, r.Count(MarblesRun.Ev(RoundFlow.EventLose)));
        Assert.Equal(1, Prefs.GetInt(ThrowMarblesController.CounterKey, 0));
        // the player dances, turned towards the camera's end pose
        Assert.Matches("^Dance[123]$", Game.animatorPlayer!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(-120f, MathUtil.WrapSigned(Game.playerBody!.LocalEulerAngles.Y), 1);
        Assert.Equal(0, Game.shooter!.Shots);
        var cam = CameraThrowMarbles.Instance!;
        Assert.True(Vector3.Distance(cam.m_PositionMoveEndgame!.Position, cam.CameraHandle!.Node.Position) < 0.01f);
        Assert.Equal(75f, cam.CameraHandle.FieldOfView, 2);
    }

    [Fact]
    public void Five_misses_lose_the_day_and_the_player_is_shot()
    {
        using var r = Start();
        var player = new ThrowMarblesAutoPlayer();
        r.Play(player, AutoSkill.Careless, ThrowMarblesAutoPlayer.Miss);

        Assert.Equal(5, player.Throws);
        Assert.Equal(5, Game.Judged);
        Assert.Equal(-1, Game.amountMarble);
        Assert.DoesNotContain(Game.arrPrefabMarble, m => BallPit.Instance!.Holds(m));
        Assert.True(Ui.m_PanelLose!.ActiveSelf);
        Assert.False(Ui.m_PanelCompleted!.ActiveSelf);
        Assert.True(Game.isDefeat);
        Assert.True(Ui.Outcome.IsDefeat);
        Assert.Equal(1, r.Count(MarblesRun.Ev(RoundFlow.EventLose)));
        Assert.Equal(0, r.Count(MarblesRun.Ev(RoundFlow.EventWin)));
        Assert.Equal(0, GameRes.Gold);
        Assert.Equal(0, Prefs.GetInt(ThrowMarblesController.CounterKey, 0));
        Assert.Equal(1, Game.shooter!.Shots);
        Assert.Equal("Falling 2", Game.animatorPlayer!.GetCurrentAnimatorStateInfo(0).name);
        Assert.Equal(-160f, MathUtil.WrapSigned(Game.playerBody!.LocalEulerAngles.Y), 1);
    }

    [Theory]
    [InlineData(220f, 0f)]      // straight right
    [InlineData(-220f, 0f)]     // straight left
    [InlineData(0f, 240f)]      // straight down
    [InlineData(160f, 160f)]    // down and right
    [InlineData(300f, -20f)]    // sideways, barely up: n.y is above -0.1
    [InlineData(0f, 0f)]        // a tap
    public void A_flick_that_is_not_upward_keeps_the_marble_in_hand_and_uses_no_throw(float dx, float dy)
    {
        using var r = Start();
        var marble = Game.MarbleInHand!;
        var at = marble.Node.Position;
        Swipe(r, Press, Press + new Vector2(dx, dy));
        r.Seconds(3f);

        Assert.Same(marble, Game.MarbleInHand);
        Assert.False(marble.m_IsThrow);
        Assert.True(Vector3.Distance(at, marble.Node.Position) < 1e-3f, "the marble hangs where it was");
        Assert.Equal(4, Game.amountMarble);
        Assert.Equal(0, Game.Judged);
        Assert.True(BallPit.Instance!.Indicator!.ActiveSelf, "the aiming ring stays up");
        // the menu and the hints went with the first press
        Assert.False(Ui.m_PanelMenuGame!.ActiveSelf);
        Assert.False(Ui.tutorial!.ActiveSelf);

        // the same marble can still be flicked
        Swipe(r, Press, Press - new Vector2(0, 300));
        Assert.True(marble.m_IsThrow);
        Assert.False(BallPit.Instance.Indicator.ActiveSelf);
    }

    [Fact]
    public void The_flick_speed_grows_with_its_length_and_turns_with_the_camera()
    {
        var level = Quaternion.Identity;
        var turned = MathUtil.Euler(20f, 90f, 0f);
        // straight up, 330 px: (330 / 165) x (0, 1.5, 1)
        Assert.Equal(new Vector3(0f, 3f, 2f), DragMarble.FlickVelocity(new Vector3(100, 100, 0), new Vector3(100, 430, 0), level)!.Value);
        // the vector is not normalised: double the length, double the speed
        var v1 = DragMarble.FlickVelocity(new Vector3(100, 100, 0), new Vector3(220, 300, 0), level)!.Value;
        var v2 = DragMarble.FlickVelocity(new Vector3(100, 100, 0), new Vector3(340, 500, 0), level)!.Value;
        Assert.True(Vector3.Distance(v1 * 2f, v2) < 1e-4f);
        // up and to the right: the sideways part is -n.x = (release.x - press.x) / L
        var d = new Vector3(120, 200, 0);
        float len = d.Length();
        var expect = len / 165f * new Vector3(120 / len, 1.5f, 1f);
        Assert.True(Vector3.Distance(expect, v1) < 1e-4f, $"{v1} vs {expect}");
        // the camera's world rotation turns the throw
        var vt = DragMarble.FlickVelocity(new Vector3(100, 100, 0), new Vector3(220, 300, 0), turned)!.Value;
        Assert.True(Vector3.Distance(Vector3.Transform(expect, turned), vt) < 1e-4f);
        // not upward enough: nothing
        Assert.Null(DragMarble.FlickVelocity(new Vector3(100, 100, 0), new Vector3(100, 40, 0), level));
        Assert.Null(DragMarble.FlickVelocity(new Vector3(100, 100, 0), new Vector3(400, 110, 0), level));
        // the limit is a tenth of the length upwards
        Assert.Null(DragMarble.FlickVelocity(Vector3.Zero, new Vector3(MathF.Sqrt(1f - 0.09f * 0.09f) * 100f, 9f, 0), level));
        Assert.NotNull(DragMarble.FlickVelocity(Vector3.Zero, new Vector3(MathF.Sqrt(1f - 0.11f * 0.11f) * 100f, 11f, 0), level));

        // in the game: the throw is the flick's rule with the main camera's rotation, pixels counted up from the bottom
        using var r = Start();
        var marble = Game.MarbleInHand!;
        var to = Press + new Vector2(60, -320);
        Swipe(r, Press, to);
        var want = DragMarble.FlickVelocity(new Vector3(Press.X, r.H.World.ScreenHeight - Press.Y, 0), new Vector3(to.X, r.H.World.ScreenHeight - to.Y, 0), Camera.Main!.Node.Rotation)!.Value;
        Assert.True(Vector3.Distance(want, marble.ThrowVelocity) < 1e-4f);
        Assert.True(want.Y > 0 && want.Z > 0 && want.X > 0, "up, away and to the right");
    }

    [Fact]
    public void A_throw_is_judged_two_seconds_after_its_first_contact()
    {
        using var r = Start();
        var marble = Game.MarbleInHand!;
        Swipe(r, Press, Press - new Vector2(0, 200)); // short of the pit
        Assert.True(r.Until(() => marble.FirstContact != null, 3f));
        float landed = r.H.World.Time.Time;
        Assert.True(r.Until(() => Game.Judged == 1, 3f));
        float judged = r.H.World.Time.Time;
        Assert.InRange(judged - landed, 1.98, 2.04);
        // frozen for the check, free a tenth of a second later, and the next marble is in hand
        Assert.True(marble.m_rigidbody!.IsKinematic);
        Assert.Equal(3, Game.amountMarble);
        Assert.Equal(1, Game.indexMarble);
        Assert.NotNull(Game.MarbleInHand);
        r.Seconds(0.12f);
        Assert.False(marble.m_rigidbody.IsKinematic);
        Assert.True(marble.m_rigidbody.UseGravity);
        Assert.False(BallPit.Instance!.isCheck);
    }

    [Fact]
    public void A_marble_that_rolls_into_the_pit_after_its_own_check_counts_at_the_next_check()
    {
        using var r = Start();
        var first = Game.MarbleInHand!;
        Swipe(r, Press, Press - new Vector2(0, 200)); // lands and stops short
        Assert.True(r.Until(() => Game.Judged == 1, 6f));
        Assert.Equal(3, Game.amountMarble);
        Assert.False(BallPit.Instance!.Holds(first.Node));
        var second = Game.MarbleInHand!;

        // the first marble is nudged along and rolls on into the pit
        for (int nudge = 0; nudge < 8 && !BallPit.Instance.Holds(first.Node); nudge++)
        {
            r.Seconds(0.2f);
            var toPit = BallPit.Instance.Node.Position - first.Node.Position;
            first.m_rigidbody!.Velocity = Vector3.Normalize(new Vector3(toPit.X, 0, toPit.Z)) * 1.6f;
            r.Seconds(1.2f);
        }
        Assert.True(BallPit.Instance.Holds(first.Node), "the nudged marble rolls into the pit");
        Assert.Equal(1, Game.Judged);

        // the second marble misses by far, yet its check finds the first one in the pit
        Swipe(r, Press, Press + new Vector2(260, -300));
        Assert.True(second.m_IsThrow);
        Assert.True(r.Until(() => Game.Judged == 2, 6f));
        Assert.False(BallPit.Instance.Holds(second.Node));
        Assert.True(Game.Decided);
        Assert.False(Game.isDefeat);
        Assert.Equal(3, Game.amountMarble);
        Assert.True(r.Until(() => Ui.m_PanelCompleted!.ActiveSelf, 7f));
        Assert.Equal(1, r.Count(MarblesRun.Ev(RoundFlow.EventWin)));
    }

    /// <summary>The ground (with the pit) at each corner of the range it moves in once the game has been won: the
    /// scripted player still finds a throw for every marble, careful or careless, and the day comes to an end.</summary>
    [Theory]
    [InlineData(ThrowMarblesController.OffsetXMin, ThrowMarblesController.OffsetZMin, false)]
    [InlineData(ThrowMarblesController.OffsetXMin, ThrowMarblesController.OffsetZMax, false)]
    [InlineData(ThrowMarblesController.OffsetXMax, ThrowMarblesController.OffsetZMin, false)]
    [InlineData(ThrowMarblesController.OffsetXMax, ThrowMarblesController.OffsetZMax, false)]
    [InlineData(ThrowMarblesController.OffsetXMin, ThrowMarblesController.OffsetZMax, true)]
    [InlineData(ThrowMarblesController.OffsetXMax, ThrowMarblesController.OffsetZMax, true)]
    public void The_scripted_player_throws_every_marble_wherever_the_ground_has_moved(float dx, float dz, bool careful)
    {
        using var r = Start();
        Game.positionGround!.Position = Game.savePositionGround + new Vector3(dx, 0f, dz);
        r.Frames(2);
        var player = new ThrowMarblesAutoPlayer();
        r.Play(player, careful ? AutoSkill.Careful : AutoSkill.Careless, careful ? null : ThrowMarblesAutoPlayer.Miss, maxSeconds: 120f);

        Assert.True(Game.Decided);
        Assert.Equal(player.Throws, Game.Judged);
        bool won = Ui.m_PanelCompleted!.ActiveSelf;
        if (!won) Assert.Equal(5, player.Throws);
        if (careful) Assert.True(won, $"the careful player won with the ground at ({dx}, {dz}) in {player.Throws} throws");
    }

    [Fact]
    public void The_icons_show_the_marbles_left_from_four_down_to_none()
    {
        using var r = Start();
        var icons = Ui.arrMarbles;
        Assert.Equal(5, icons.Length);
        var seen = new Dictionary<int, bool[]>();
        var player = new ThrowMarblesAutoPlayer();
        var ctx = new AutoPlayContext(r.H.World, r.H.Input, r.Day, AutoSkill.Careless);
        seen[4] = icons.Select(i => i.ActiveSelf).ToArray();
        for (int f = 0; f < 60 * 60 && !Ui.m_PanelLose!.ActiveSelf; f++)
        {
            ctx.StepWith(player);
            if (Game.amountMarble >= 0) seen[Game.amountMarble] = icons.Select(i => i.ActiveSelf).ToArray();
        }
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, seen.Keys.OrderDescending());
        foreach (var (left, shown) in seen)
            for (int i = 0; i < 5; i++)
                Assert.Equal(i == 0 || i <= left, shown[i]);
        // the last miss leaves them as they were: none of icons 1 to 4
        Assert.Equal(-1, Game.amountMarble);
        Assert.Equal(new[] { true, false, false, false, false }, icons.Select(i => i.ActiveSelf));

        // the rule itself, including the icon at index 0 that is never touched
        icons[0].SetActive(false);
        for (int a = 4; a >= -1; a--)
        {
            Ui.SetImgMarbles(a);
            Assert.False(icons[0].ActiveSelf);
            for (int i = 1; i <= 4; i++) Assert.Equal(i <= a, icons[i].ActiveSelf);
        }
    }

    [Fact]
    public void The_ground_stays_until_the_first_win_and_moves_within_its_ranges_at_every_start_after_it()
    {
        using var r = Start(beforeScene: () => Prefs.SetInt("cf_type_game_lose", 2), configure: s => s.AdFillInterstitial = 0);
        var home = Game.savePositionGround;
        Assert.Equal(home, Game.positionGround!.Position);

        // lost and retried before any win: the ground has not moved
        r.Play(new ThrowMarblesAutoPlayer(), AutoSkill.Careless);
        r.H.Click(Ui.m_ButtonResetLevel[0]);
        Assert.True(Ui.m_PanelMenuGame!.ActiveSelf);
        Assert.Equal(home, Game.positionGround.Position);
        Assert.Equal(4, Game.amountMarble);
        Assert.All(Game.arrPrefabMarble.Skip(1), m => Assert.False(m.ActiveSelf));

        // the first win sets the counter; from then on each start and each retry moves the ground
        r.Play(new ThrowMarblesAutoPlayer(), AutoSkill.Careful);
        Assert.Equal(1, ThrowMarblesController.countDifficutThrowMarbles);
        var offsets = new List<Vector3>();
        for (int visit = 0; visit < 3; visit++)
        {
            r.H.Host.LoadGame(MarbleDay.Stage, false);
            r.Frames(2);
            offsets.Add(Game.positionGround!.Position - Game.savePositionGround);
            r.Settle();
            r.Play(new ThrowMarblesAutoPlayer(), AutoSkill.Careless);
            for (int retry = 0; retry < 2; retry++)
            {
                r.H.Click(Ui.m_ButtonResetLevel[0]);
                offsets.Add(Game.positionGround.Position - Game.savePositionGround);
                if (retry == 0) r.Play(new ThrowMarblesAutoPlayer(), AutoSkill.Careless);
            }
        }
        foreach (var o in offsets)
        {
            Assert.InRange(o.X, ThrowMarblesController.OffsetXMin, ThrowMarblesController.OffsetXMax);
            Assert.Equal(0f, o.Y);
            Assert.InRange(o.Z, ThrowMarblesController.OffsetZMin, ThrowMarblesController.OffsetZMax);
        }
        Assert.Equal(offsets.Count, offsets.Distinct().Count());
        // the pit goes with the ground, and a careful player still finds it
        Assert.True(Vector3.Distance(Game.positionGround.Position, BallPit.Instance!.Node.Position - new Vector3(0, BallPit.Instance.Node.LocalPosition.Y, 0)) < 1e-3f);
        r.Play(new ThrowMarblesAutoPlayer(), AutoSkill.Careful);
        Assert.True(Ui.m_PanelCompleted!.ActiveSelf);
    }
}
