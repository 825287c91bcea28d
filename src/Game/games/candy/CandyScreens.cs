using System.Numerics;
using Engine;
using Game;

namespace CutCandy;

/// <summary>The candy day's start menu: "ROUND " and the season; a press anywhere (but on the more-games
/// button) starts the day, so there is no Play button.</summary>
public sealed class CandyMenu : DayMenu
{
}

/// <summary>The win screen: the day has already paid its prize when the shape was cut out, so showing the screen
/// only refreshes the total; Next leaves the day.</summary>
public sealed class CandyWin : WinScreen
{
    public override void OnEnable() => moneyBar?.Refresh();

    public override void OnNext() => CutCandyManager.Instance?.onClickNext();
}

/// <summary>The lose screen: Retry (paid as "cf_type_game_lose" says) restarts the day, Next leaves it.</summary>
public sealed class CandyLose : LoseScreen
{
    public CandyLose() { placement = CutCandyManager.TryPlacement; }

    public override void OnRetry() => CutCandyManager.Instance?.onClikcTry();

    public override void OnNext() => CutCandyManager.Instance?.onClickNext();
}

/// <summary>The more-games button of the menu: shows a small card for a moment.</summary>
public sealed class MoreGamesButton : Component
{
    public Node? card;
    public float showSeconds = 2f;
    public int PressCount { get; private set; }
    private float _left;

    public void OnPress()
    {
        PressCount++;
        _left = showSeconds;
        card?.SetActive(true);
    }

    public override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0f) card?.SetActive(false);
    }
}

/// <summary>Makes a UI node beat gently (the "tap to start" line, the warning).</summary>
public sealed class Pulse : Component
{
    public float speed = 4f;
    public float amount = 0.06f;
    private float _t;

    public override void OnEnable() => _t = 0f;

    public override void Update()
    {
        _t += Time.unscaledDeltaTime;
        float s = 1f + amount * MathF.Sin(_t * speed);
        Node.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>The hand of the hold hint: it presses down and lifts, over and over.</summary>
public sealed class PressingHand : Component
{
    public RectTransform? hand;
    private Vector2 _home;
    private float _t;

    public override void Awake() => _home = hand?.AnchoredPosition ?? Vector2.Zero;

    public override void Update()
    {
        if (hand == null) return;
        _t += Time.unscaledDeltaTime;
        float k = MathF.Max(0f, MathF.Sin(_t * 4f));
        hand.AnchoredPosition = _home + new Vector2(0f, -28f * k);
        hand.Node.LocalScale = new Vector3(1f - 0.08f * k, 1f - 0.08f * k, 1f);
    }
}

/// <summary>The colour of an outline piece: the printed line while whole, a dark seam once cut.</summary>
public sealed class PieceTint : Component
{
    public ShapeRenderer? line;
    public Color whole, cut;

    public void Set(bool isCut) { if (line != null) line.Color = isCut ? cut : whole; }
}

/// <summary>Sets the look of a piece to whole or cut.</summary>
public static class PieceLook
{
    public static void Set(Node piece, bool cut) => piece.GetComponentInChildren<PieceTint>(true)?.Set(cut);
}
