using System.Numerics;
using Engine;
using plexon.sdk;

namespace Game;

/// <summary>The player's gold on screen: the stored thousands shown in full, refreshed when enabled.</summary>
public class GoldBar : Component
{
    public Text? txt;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (txt == null) return;
        long money = (long)GameRes.Gold * 1000L;
        var gm = GameMaster.Instance;
        if (gm.Alive()) gm!.RefreshTxtMoney(txt, money); else txt.text = SdkUtil.converMoney(money);
    }
}

/// <summary>A day's start menu: "ROUND " and the season each time it is shown, and a Play button.</summary>
public class DayMenu : Component
{
    public Text? roundText;
    /// <summary>What Play does, unless a day's menu overrides <see cref="OnClickPlay"/>.</summary>
    public Action? play;

    public override void OnEnable()
    {
        if (roundText != null) roundText.text = "ROUND " + PrefsUtils.Round;
    }

    public virtual void OnClickPlay() => play?.Invoke();
}

/// <summary>A day's win screen: the prize is drawn and added to the gold the first time it is shown, then
/// shown with the new total; Next leaves the day.</summary>
public class WinScreen : Component
{
    public Text? prizeText;
    public GoldBar? moneyBar;
    /// <summary>What Next does, unless a day's screen overrides <see cref="OnNext"/>.</summary>
    public Action? next;
    public int Prize { get; private set; }
    private bool _paid;

    public override void OnEnable()
    {
        if (!_paid)
        {
            _paid = true;
            Prize = RoundFlow.AwardPrize(World.Random);
        }
        if (prizeText != null) prizeText.text = "+" + SdkUtil.converMoney((long)Prize * 1000L);
        moneyBar?.Refresh();
    }

    public virtual void OnNext() => next?.Invoke();
}

/// <summary>A day's lose screen: Retry is paid as "cf_type_game_lose" says (its label carries the video
/// mark while it costs a rewarded video) and runs the day's restart; Next leaves the day.</summary>
public class LoseScreen : Component
{
    /// <summary>The day's interstitial placement of a retry.</summary>
    public string placement = "";
    public Action? restart, next;
    /// <summary>The Retry label that shows the video mark; its text without the mark.</summary>
    public Text? retryVideoLabel;
    /// <summary>The video badge of Retry: shown while a retry costs a rewarded video.</summary>
    public Node? retryVideoIcon;
    public string retryText = "TRY AGAIN";

    /// <summary>Retry costs a rewarded video now.</summary>
    public static bool RetryCostsVideo => RoundFlow.LoseType == 0;

    public override void OnEnable() => RefreshLabels();

    public void RefreshLabels()
    {
        if (retryVideoLabel != null) retryVideoLabel.text = ScreenKit.VideoLabel(retryText, RetryCostsVideo);
        retryVideoIcon?.SetActive(RetryCostsVideo);
    }

    public virtual void OnRetry() => RoundFlow.Retry(placement, () => restart?.Invoke());

    public virtual void OnNext() => next?.Invoke();
}

/// <summary>The second-chance offer: accepting pays with a rewarded video and revives; declining hides the
/// offer and lets the day's loss go ahead.</summary>
public class SecondChanceScreen : Component
{
    /// <summary>The day's rewarded placement of a second chance.</summary>
    public string placement = "";
    public Action? revive, decline;
    /// <summary>A node that beats gently while the offer is up.</summary>
    public Node? pulse;
    private float _t;

    public virtual void OnAccept() => RoundFlow.SecondChance(placement, () => revive?.Invoke());

    public virtual void OnDecline()
    {
        Node.SetActive(false);
        decline?.Invoke();
    }

    public override void Update()
    {
        if (pulse == null) return;
        _t += Time.unscaledDeltaTime;
        float s = 1f + 0.05f * MathF.Sin(_t * 6f);
        pulse.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>The hand that shows how to play: it slides left and right until the day hides it.</summary>
public sealed class HintHand : Component
{
    public RectTransform? handImage;
    private float _t;
    private Vector2 _home;

    public override void Awake() => _home = handImage?.AnchoredPosition ?? Vector2.Zero;

    public override void Update()
    {
        if (handImage == null) return;
        _t += Time.unscaledDeltaTime;
        handImage.AnchoredPosition = _home + new Vector2(MathF.Sin(_t * 2.5f) * 180f, -MathF.Abs(MathF.Cos(_t * 2.5f)) * 30f);
    }
}

/// <summary>Keeps the labels of a lose-screen button readable: the two buttons trade their white and
/// see-through backgrounds as the layout switches, so the labels on the button take the ink colour on white
/// and the card's text colour when the card shows through; the small lines under the button always sit on
/// the card.</summary>
public sealed class LoseButtonInk : Component
{
    public Image? image;
    public Color onButton = Color.Black, onCard = Color.White;
    public readonly List<Text> labels = new();
    public readonly List<Text> below = new();

    public override void OnEnable() => Apply();
    public override void LateUpdate() => Apply();

    public void Apply()
    {
        bool solid = image != null && image.Color.A > 0.5f;
        foreach (var t in labels) t.Color = solid ? onButton : onCard;
        foreach (var t in below) t.Color = onCard;
    }
}
