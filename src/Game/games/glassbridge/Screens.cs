using Engine;
using Game;

namespace GlassBridgeGame;

/// <summary>The bridge's start menu: the caption reads "ROUND 4" in every season.</summary>
public sealed class BridgeMenu : DayMenu
{
    public override void OnEnable()
    {
        if (roundText != null) roundText.text = GlassBridge.RoundCaption;
    }

    public override void OnClickPlay() => UiControler.Instance?.StartGame();
}

/// <summary>The win panel: its prize is drawn and paid as it is first shown; Next leaves the day.</summary>
public sealed class BridgeWin : WinScreen
{
    public override void OnNext() => GlassBridge.Instance?.OnButtonNext();
}

/// <summary>The lose panel: Retry builds a new bridge once it is paid for; Next leaves the day.</summary>
public sealed class BridgeLose : LoseScreen
{
    public BridgeLose() { placement = GlassBridge.TryPlacement; }

    public override void OnRetry() => GlassBridge.Instance?.OnButtonRestartGame();
    public override void OnNext() => GlassBridge.Instance?.OnButtonNext();
}

/// <summary>What the in-game panel says: the preview's call to watch, then the pair to jump to.</summary>
public sealed class BridgeHint : Component
{
    public Text? text;
    /// <summary>The dark box behind the line; hidden with it.</summary>
    public Node? backing;
    public Text? pairs;
    /// <summary>The box of the pairs counter; shown once the round is on.</summary>
    public Node? pairsBox;

    public override void Update()
    {
        var setUp = SetUpBridge.Instance;
        var player = PlayerManager.Instance;
        if (setUp == null || player == null) return;
        int count = setUp.glassCount;
        if (text != null)
        {
            string line;
            if (setUp.PreviewRunning) line = "REMEMBER THE GREEN PANES!";
            else if (!player.OnPlay) line = "";
            else if (player.isFail || player.offJump) line = "";
            else if (player.isJumping) line = "";
            else if (player.JumpCount >= count) line = "TAP THE PLATFORM TO FINISH!";
            else line = "TAP A PANE OF THE NEXT PAIR";
            text.text = line;
            (backing ?? text.Node).SetActive(line.Length > 0);
        }
        pairsBox?.SetActive(player.OnPlay || setUp.PreviewRunning);
        if (pairs != null)
        {
            int crossed = Math.Min(player.JumpCount, count);
            pairs.text = crossed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
