using System.Numerics;
using Engine;
using Game;

namespace Marbles;

/// <summary>Plays the bowls game with the pointer: it presses START once the day's transition is over, keeps its
/// eye on the bowl the marbles flew under all through the shuffle, and taps that bowl when the shuffle ends.
/// A careless player loses track and taps another bowl.</summary>
public sealed class BowlsAutoPlayer : IDayAutoPlayer, IDayLeaver
{
    public const string WrongBowl = "wrong bowl";
    private static readonly string[] Ways = { WrongBowl };

    private bool _tapped;

    public int Stage => MarbleDay.Stage;
    public IReadOnlyList<string> LoseWays => Ways;

    /// <summary>The bowl it tapped.</summary>
    public Node? Tapped { get; private set; }

    public bool Tick(AutoPlayContext ctx)
    {
        var ui = ctx.Day.GetComponentInChildren<UIBowlsController>();
        var game = BowlsController.Instance;
        if (ui == null || game == null) return false;
        if (ui.m_PanelCompleted?.ActiveSelf == true || ui.m_PanelLose?.ActiveSelf == true) return true;
        if (ctx.Input.Pending || GameMaster.Instance?.TransitionRunning == true) return false;

        if (ui.m_PanelMenuGame?.ActiveSelf == true)
        {
            if (ui.m_ButtonShowIngame != null && ctx.Click(ui.m_ButtonShowIngame)) _tapped = false;
            return false;
        }
        if (_tapped || !game.stopMoveToBowls || game.Decided) return false;

        // the bowl watched all along: the one the marbles went under
        var watched = game.listMarbles.FirstOrDefault(m => m != null)?.Parent;
        var pick = watched;
        if (!ctx.Careful)
        {
            var others = game.listBowls.Where(b => b != null && b.ActiveInHierarchy && b != watched).ToList();
            pick = others.Count > 0 ? others[ctx.Random.Next(others.Count)] : null;
        }
        if (pick == null) return false;
        var at = ctx.ScreenPointOf(pick.Position + new Vector3(0f, BowlsScene.BowlRadius * 0.5f, 0f));
        if (at == null) return false;
        ctx.Tap(at.Value);
        Tapped = pick;
        _tapped = true;
        return false;
    }

    public DayEnd Shown(AutoPlayContext ctx) => MarbleDay.Screens(ctx.Day.GetComponentInChildren<UIBowlsController>()).Shown;

    public Button? ExitButton(AutoPlayContext ctx, DayExit exit) => MarbleDay.Screens(ctx.Day.GetComponentInChildren<UIBowlsController>()).Button(exit);
}
