using Engine;
using Game;

namespace Marbles;

/// <summary>Plays the hand game with the pointer: it presses START, waits for the opponent's arrow to stop,
/// reads the opponent's hand, then watches its own arrow and presses STOP when the arrow is on the hand it wants
/// and will still be there a physics step later (the press lands a frame after it is made). A careful player
/// wants the hand that beats the opponent's; a careless one either wants the hand that loses to it ("wrong
/// hand") or never presses and lets the countdown run out ("time out"). <see cref="Pick"/> can choose the hand
/// instead (the same hand as the opponent makes a draw).</summary>
public sealed class HandGameAutoPlayer : IDayAutoPlayer, IDayLeaver
{
    public const string WrongHand = "wrong hand", TimeOut = "time out";
    private static readonly string[] Ways = { WrongHand, TimeOut };

    /// <summary>Chooses the wanted hand from the opponent's, in place of the skill.</summary>
    public Func<TypeHand, TypeHand>? Pick;

    public int Stage => MarbleDay.Stage;
    public IReadOnlyList<string> LoseWays => Ways;

    /// <summary>STOP presses made, and the hands wanted, in order.</summary>
    public int Presses { get; private set; }
    public List<TypeHand> Wanted { get; } = new();

    public bool Tick(AutoPlayContext ctx)
    {
        var ui = ctx.Day.GetComponentInChildren<UIHandGameController>();
        if (ui == null) return false;
        if (ui.m_PanelCompleted?.ActiveSelf == true || ui.m_PanelLose?.ActiveSelf == true) return true;
        if (ctx.Input.Pending || GameMaster.Instance?.TransitionRunning == true) return false;

        if (ui.m_PanelMenuGame?.ActiveSelf == true)
        {
            if (ui.m_ButtonShowIngame != null) ctx.Click(ui.m_ButtonShowIngame);
            return false;
        }
        var me = ui.handCheckPlayer;
        var bot = ui.handCheckBot;
        var stop = me?.m_BtnCheckHandType;
        if (me == null || bot == null || stop == null) return false;
        // the player's turn: its arrow swings and the button takes presses
        if (!me.Node.ActiveInHierarchy || me.m_IsStop || !bot.m_IsStop || !stop.Interactable || !stop.IsActiveAndEnabled) return false;
        if (ctx.LosesBy(TimeOut, Ways)) return false;

        var want = Pick?.Invoke(bot.typeHand)
            ?? (ctx.Careful ? HandGameController.Beats(bot.typeHand) : LosesTo(bot.typeHand));
        if (!StaysOn(me, want)) return false;
        if (ctx.Click(stop))
        {
            Presses++;
            Wanted.Add(want);
        }
        return false;
    }

    /// <summary>The hand that <paramref name="hand"/> beats.</summary>
    public static TypeHand LosesTo(TypeHand hand) => HandGameController.Beats(HandGameController.Beats(hand));

    /// <summary>The arrow shows <paramref name="want"/> now and still will after its next two physics steps (the
    /// press takes effect a frame later, and a frame runs up to two steps).</summary>
    private static bool StaysOn(BaseCheckHand arrow, TypeHand want)
    {
        if (BaseCheckHand.HandAt(arrow.m_CurrentPoin) != want) return false;
        float step = Time.fixedDeltaTime * arrow.m_Speed;
        float angle = arrow.m_CurrentPoin;
        bool right = arrow.m_IsMoveRight;
        var shown = want;
        for (int i = 0; i < 2; i++)
        {
            angle += right ? step : -step;
            if (angle >= BaseCheckHand.ANGLE_ARROW_MAX) right = false;
            else if (angle <= -BaseCheckHand.ANGLE_ARROW_MAX) right = true;
            shown = BaseCheckHand.HandAt(angle) ?? shown;
            if (shown != want) return false;
        }
        return true;
    }

    public DayEnd Shown(AutoPlayContext ctx) => MarbleDay.Screens(ctx.Day.GetComponentInChildren<UIHandGameController>()).Shown;

    public Button? ExitButton(AutoPlayContext ctx, DayExit exit) => MarbleDay.Screens(ctx.Day.GetComponentInChildren<UIHandGameController>()).Button(exit);
}
