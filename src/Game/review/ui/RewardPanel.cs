/*
 * Pays out and displays a level's result, then leads the player back to the menu. SetReward fills
 * in the texts, adds the base gold at once and activates the node; OnEnable then delays the skip
 * button and starts the ad button's pulse. From there WatchAdToGetX2Reward can add the bonus
 * through the PayBonus coroutine, and Resetgame leaves the panel. The two paths share
 * isShowAdsWatchBonus, which decides whether an interstitial comes before the menu. SetReward must
 * run before the video is offered, because it sets bonusCoin.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game;
using plexon.sdk;

namespace FR;

/// <summary>The panel at the end of a level: the result, the gold earned (paid whatever the result), a bonus for a
/// rewarded video, and the way back to the menu (through an interstitial unless a bonus video was watched this
/// session).</summary>
public sealed class RewardPanel : Component
{
    public Text? battleResult, coinEarn, bonusCoinText;
    public Node? continueBtn, skipBtn, adBtn;
    public Button? watchAdToGetCoin;
    public int bonusCoin;
    private Routine? _skipRoutine;
    /// <summary>
    /// Set when a video reward is granted and not cleared in this class, so later Resetgame calls
    /// on this instance go straight to the menu.
    /// </summary>
    public bool isShowAdsWatchBonus;
    private Tween? _adPulse;

    /// <summary>Gold paid by the last <see cref="SetReward"/>.</summary>
    public int Earned { get; private set; }
    public int Continues { get; private set; }

    /// <summary>The result's colour: green for a win, red for a defeat.</summary>
    public static readonly Color WinColor = new(0.15f, 0.7f, 0.35f), LoseColor = new(0.9f, 0.2f, 0.22f);

    /// <summary>
    /// Linear in the level: level 3 earns 150 here and 300 from BonusFor.
    /// </summary>
    public static int EarnedFor(int gameLevel) => 50 * gameLevel;
    public static int BonusFor(int gameLevel) => 100 * gameLevel;

    public override void OnEnable()
    {
        skipBtn?.SetActive(false);
        // A timer left from an earlier showing would reveal the skip button before the new 2
        // seconds are up.
        if (_skipRoutine != null) StopCoroutine(_skipRoutine);
        _skipRoutine = Invoke(() => skipBtn?.SetActive(true), 2f);
        if (adBtn != null)
        {
            // The pulse loops without end, so the old one is killed and the scale reset; otherwise
            // two tweens would drive the same node, or the new one would start from a partly grown
            // size.
            _adPulse?.Kill();
            adBtn.LocalScale = Vector3.One;
            _adPulse = adBtn.DOScale(1.25f, 0.75f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    public override void OnDisable()
    {
        _adPulse?.Kill();
        _adPulse = null;
    }

    public void SetReward(bool isWin)
    {
        continueBtn?.SetActive(false);
        adBtn?.SetActive(true);
        // Comes before the node is activated, so that an OnEnable triggered by the activation has
        // the last word and hides the button for its delay.
        skipBtn?.SetActive(true);
        Node.SetActive(true);
        if (battleResult != null)
        {
            battleResult.text = isWin ? "VICTORY" : "DEFEAT";
            battleResult.Color = isWin ? WinColor : LoseColor;
        }
        int level = GameManager.GameLevel;
        bonusCoin = BonusFor(level);
        if (bonusCoinText != null) bonusCoinText.text = "+" + bonusCoin.ToString(CultureInfo.InvariantCulture);
        Earned = EarnedFor(level);
        var stats = PlayerStats.Instance;
        if (stats != null) stats.AddGold(Earned, "EndGame");
        else GameRes.AddGold(Earned, "EndGame", true, 0f);
        if (coinEarn != null) coinEarn.text = Earned.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The bonus button: a rewarded video that pays <see cref="bonusCoin"/> more gold.</summary>
    public void WatchAdToGetX2Reward()
    {
        var ads = AdsHelper.Instance;
        // A result of 0 counts as accepted; a missing ads helper gives -2, so it reaches the same
        // no-ads notice as a refused request.
        int res = ads?.showGift(99, "moreCoinWinLevel", st =>
        {
            // The callback can arrive after the panel is gone, and states other than a granted
            // reward pay nothing.
            if (st != AD_State.AD_REWARD_OK || !this.Alive()) return;
            isShowAdsWatchBonus = true;
            if (coinEarn != null && MoneyFx.Instance != null)
                MoneyFx.Instance.PlayFx3(UiPoint.Local(coinEarn.Node, MoneyFx.Instance.Node));
            StartCoroutine(PayBonus());
            // PayBonus needs about 2.1 seconds (1.6 waiting, 0.5 counting), so the continue button
            // appears just after the gold is due.
            Invoke(() => continueBtn?.SetActive(true), 2.25f);
            skipBtn?.SetActive(false);
            adBtn?.SetActive(false);
            if (_skipRoutine != null) StopCoroutine(_skipRoutine);
            // Text only, no payment: at level 3 it reads +450, the 300 bonus plus the 150 already
            // paid.
            int shown = bonusCoin + EarnedFor(GameManager.GameLevel);
            Invoke(() => { if (coinEarn != null) coinEarn.text = "+" + shown.ToString(CultureInfo.InvariantCulture); }, 0.25f);
        }) ?? -2;
        if (res != 0) GameMaster.Instance?.ShowNoAds();
    }

    private IEnumerator PayBonus()
    {
        // Copied before the wait, so a later SetReward cannot change the amount being paid.
        int bonus = bonusCoin;
        yield return new WaitSeconds(1.6f);
        var display = GameManager.Instance?.uiController?.coinDisplay;
        int from = GameRes.Gold, to = from + bonus;
        float t = 0f;
        while (t < 0.5f)
        {
            t += Time.deltaTime;
            // Clamping makes the last frame land exactly on the total: from 1000 with a bonus of
            // 300, the display reads 1150 at 0.25 s and 1300 at the end.
            if (display != null) display.text = ((int)MathF.Round(from + (to - from) * MathUtil.Clamp01(t / 0.5f))).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        var stats = PlayerStats.Instance;
        if (stats != null) stats.AddGold(bonus, "ads_X2_finishlevel");
        else GameRes.AddGold(bonus, "ads_X2_finishlevel", true, 0f);
    }

    /// <summary>Continue (and skip): back to the menu, through an interstitial unless a bonus video was watched.</summary>
    public void Resetgame()
    {
        Continues++;
        var ui = GameManager.Instance?.uiController;
        if (!isShowAdsWatchBonus)
        {
            Log.Info("aaaaa2");
            var ads = AdsHelper.Instance;
            // When the ad is shown, the callback opens the menu once it closes or fails; when it
            // is not, control falls through to the direct call below.
            bool shown = ads != null && ads.showFull(false, 99, false, false, "retryLevel", true, st =>
            {
                if (st is AD_State.AD_SHOW_FAIL or AD_State.AD_SHOW_MISS_CB or AD_State.AD_CLOSE) ui?.OnBackToMenu();
            });
            if (shown) return;
        }
        ui?.OnBackToMenu();
    }
}
