using System.Numerics;
using Engine;
using Game;

namespace GlassBridgeGame;

/// <summary>A scripted player of the glass bridge. It presses Play, watches the green preview and remembers every
/// pane that lights up, then taps the panes of the next pair and finally the end platform through the pointer, like a
/// person does. Careful, it taps the remembered panes and crosses. Careless, it loses: "wrong pane" taps the other
/// pane of a pair (from <see cref="WrongPair"/> on, the first one it still can), "time out" never jumps and waits for
/// the clock.</summary>
public sealed class GlassAutoPlayer : IDayAutoPlayer, IDayLeaver
{
    public const string WrongPane = "wrong pane";
    public const string TimeOut = "time out";

    private static readonly string[] Ways = { WrongPane, TimeOut };

    /// <summary>The first pair at which a careless player goes wrong.</summary>
    public int WrongPair;
    /// <summary>Frames it waits after a jump lands before it taps again.</summary>
    public int ThinkFrames = 12;

    private readonly Dictionary<int, Glass> _remembered = new();
    private SetUpBridge? _bridge;
    private int _wait;

    public int Stage => GlassBridge.Stage;
    public IReadOnlyList<string> LoseWays => Ways;

    /// <summary>The panes it saw light up, by pair.</summary>
    public IReadOnlyDictionary<int, Glass> Remembered => _remembered;
    /// <summary>Taps it made on the scene.</summary>
    public int Taps { get; private set; }

    public bool Tick(AutoPlayContext ctx)
    {
        var gb = GlassBridge.Instance;
        if (gb == null) return false;
        if (gb.UIGameComplete?.ActiveSelf == true || gb.UILose?.ActiveSelf == true) return true;
        var setUp = SetUpBridge.Instance;
        var player = PlayerManager.Instance;
        var ui = UiControler.Instance;
        if (setUp == null || player == null || ui == null) return false;
        if (setUp != _bridge)
        {
            // a new bridge (the first, or after a retry): a new safe path to learn
            _bridge = setUp;
            _remembered.Clear();
            _wait = 0;
        }
        Watch(setUp);

        if (_wait > 0) { _wait--; return false; }
        if (ui.BntPlay != null && ui.BntPlay.IsActiveAndEnabled && gb.UIMenu?.ActiveSelf == true)
        {
            if (GameMaster.Instance?.TransitionRunning == true) return false;
            if (ctx.Click(ui.BntPlay)) _wait = 20;
            return false;
        }
        if (!player.OnPlay || player.isJumping || player.isFail || player.isWin || player.offJump) return false;
        if (ctx.LosesBy(TimeOut, Ways)) return false;

        var target = NextTarget(ctx, setUp, player);
        if (target == null) return false;
        var at = ctx.ScreenPointOf(target.Value);
        if (at == null) return false;
        ctx.Tap(at.Value);
        Taps++;
        _wait = ThinkFrames;
        return false;
    }

    /// <summary>Remembers the panes that show the flash colour now.</summary>
    private void Watch(SetUpBridge setUp)
    {
        foreach (var row in new[] { setUp.Bridge1, setUp.Bridge2 })
        {
            if (row == null) continue;
            foreach (var pane in row.Children)
            {
                var g = pane.GetComponent<Glass>();
                if (g != null && g.IsFlashing) _remembered[g.id] = g;
            }
        }
    }

    private Vector3? NextTarget(AutoPlayContext ctx, SetUpBridge setUp, PlayerManager player)
    {
        int count = setUp.glassCount;
        int next = player.JumpCount;
        if (next >= count)
            return setUp.ColliderEnd != null && setUp.ColliderEnd.Enabled ? setUp.ColliderEnd.Node.Position : null;
        var a = PaneOf(setUp.Bridge1, next);
        var b = PaneOf(setUp.Bridge2, next);
        if (a == null || b == null) return null;
        _remembered.TryGetValue(next, out var safe);
        Glass pick;
        if (ctx.LosesBy(WrongPane, Ways) && next >= WrongPair)
        {
            var other = safe == a ? b : safe == b ? a : (ctx.Random.Next(2) == 0 ? a : b);
            // a pane that is gone cannot be stood on: take the one that is left and go wrong further on
            pick = other.IsShattered ? (other == a ? b : a) : other;
        }
        else pick = safe ?? (a.IsShattered ? b : b.IsShattered ? a : (ctx.Random.Next(2) == 0 ? a : b));
        return pick.Node.Position;
    }

    private static Glass? PaneOf(Node? row, int i) =>
        row != null && i < row.ChildCount ? row.GetChild(i).GetComponent<Glass>() : null;

    private static KitScreens Screens => new(GlassBridge.Instance?.UIGameComplete, GlassBridge.Instance?.UILose);

    public DayEnd Shown(AutoPlayContext ctx) => Screens.Shown;

    public Button? ExitButton(AutoPlayContext ctx, DayExit exit) => Screens.Button(exit);
}
