/*
 * Pins down the contract of the SDK layer the game calls: the return codes and callbacks of ads,
 * the waiting overlay's frame counter, and the native calls made for vibration and reviews. A test
 * builds its own Harness, advances simulated time with Seconds or Frames, and then reads what was
 * recorded. Ad outcomes arrive as AD_State values appended to a list through got.Add, so both
 * their order and their absence can be asserted. Native calls are read from PluginBridge.Calls, a
 * shared static log.
 */
using Engine;
using Game;
using plexon.sdk;

namespace Game.Tests.Flow;

public class SdkCallsTests
{
    [Fact]
    public void ShowFull_returning_false_never_calls_back()
    {
        using var h = new Harness(s => s.AdFillInterstitial = 0);
        // The ad layer gets a second of simulated time first, so the refusal below comes from the
        // zero fill and not from asking before start-up has finished.
        h.Seconds(1);
        var got = new List<AD_State>();
        Assert.False(AdsHelper.Instance!.showFull(false, 1, false, false, "x", true, got.Add));
        h.Seconds(2);
        Assert.Empty(got);
    }

    [Fact]
    public void ShowFull_reports_show_then_close_in_later_frames()
    {
        using var h = new Harness();
        h.Seconds(1);
        var got = new List<AD_State>();
        Assert.True(AdsHelper.Instance!.checkFullWillShow(false, 1, false, false, true));
        Assert.True(AdsHelper.Instance.showFull(false, 1, false, false, "x", true, got.Add));
        Assert.Empty(got); // callbacks arrive on a later frame
        h.Frames(2);
        Assert.Equal(new[] { AD_State.AD_SHOW }, got);
        // While the interstitial is on screen a second one is refused, and a rewarded request
        // answers -3, distinct from the -2 given when no video is loaded.
        Assert.False(AdsHelper.Instance.checkFullWillShow(false, 1, false, false, true));
        Assert.Equal(-3, AdsHelper.Instance.showGift(1, "y", null));
        h.Ads.CloseCard();
        h.Frames(4); // the network's close is relayed 0.05 s after it reports it
        Assert.Equal(new[] { AD_State.AD_SHOW, AD_State.AD_CLOSE }, got);
    }

    [Theory]
    // closed before the orchestrator's 3 s missed-callback check, which would add AD_SHOW_MISS_CB
    [InlineData(2.5f, new[] { AD_State.AD_SHOW, AD_State.AD_REWARD_OK, AD_State.AD_CLOSE })]
    [InlineData(1f, new[] { AD_State.AD_SHOW, AD_State.AD_REWARD_FAIL, AD_State.AD_CLOSE })]
    public void A_rewarded_video_pays_only_when_watched_to_the_end(float watched, AD_State[] expected)
    {
        using var h = new Harness(s => s.AdRewardSeconds = 2f);
        h.Seconds(1);
        var got = new List<AD_State>();
        // 0 means the request was accepted. With the reward set at 2 s, closing after 2.5 s yields
        // AD_REWARD_OK and after 1 s AD_REWARD_FAIL; AD_CLOSE follows in both cases.
        Assert.Equal(0, AdsHelper.Instance!.showGift(1, "next_round", got.Add));
        h.Seconds(watched);
        h.Ads.CloseCard();
        h.Frames(2);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void ShowGift_without_a_loaded_video_answers_minus_two_and_never_calls_back()
    {
        using var h = new Harness(s => s.AdFillRewarded = 0);
        h.Seconds(1);
        var got = new List<AD_State>();
        Assert.Equal(-2, AdsHelper.Instance!.showGift(1, "next_round", got.Add));
        h.Seconds(1);
        Assert.Empty(got);
    }

    [Fact]
    public void Preloads_answer_exactly_once()
    {
        using var h = new Harness(s => { s.AdFillInterstitial = 0; s.AdFillRewarded = 1; });
        h.Seconds(1.5f); // the mediation SDK initialises and the start-up preloads have run
        var full = new List<AD_State>(); var gift = new List<AD_State>();
        AdsHelper.Instance!.loadFull4ThisTurn(false, 1, false, full.Add);
        AdsHelper.Instance.loadGift4ThisTurn(1, gift.Add);
        // A repeated request with a null callback must neither throw nor add a second answer to
        // the gift list.
        AdsHelper.Instance.loadGift4ThisTurn(1, null);
        h.Seconds(2);
        Assert.Equal(new[] { AD_State.AD_LOAD_FAIL }, full);
        Assert.Equal(new[] { AD_State.AD_LOAD_OK }, gift);
    }

    [Fact]
    public void Waiting_overlay_hides_itself_after_200_frames_and_a_late_close_is_a_no_op()
    {
        using var h = new Harness();
        h.Frames(1);
        var sdk = SDKManager.Instance!;
        sdk.showWaitShowFull();
        // The field is the countdown itself: 200 on opening, still above zero after 199 frames,
        // and 0 one frame later, when the popup hides.
        Assert.Equal(200, sdk.isShowWaitShowfull);
        Assert.True(sdk.PopupShowFirstAds!.ActiveSelf);
        h.Frames(199);
        Assert.True(sdk.PopupShowFirstAds.ActiveSelf);
        h.Frames(1);
        Assert.False(sdk.PopupShowFirstAds.ActiveSelf);
        Assert.Equal(0, sdk.isShowWaitShowfull);
        // Closing after the countdown has run out must leave the counter at 0 and not push it
        // below.
        sdk.closeWaitShowFull();
        Assert.Equal(0, sdk.isShowWaitShowfull);
        sdk.showWaitShowFull();
        sdk.closeWaitShowFull();
        Assert.False(sdk.PopupShowFirstAds.ActiveSelf);
    }

    [Fact]
    public void Vibration_follows_the_table_and_the_switch()
    {
        using var h = new Harness();
        // Each pair holds the second and third arguments of the native call. The undefined value
        // 42 must fall back to the same pair as Vib_Min, (60, 35).
        var expected = new Dictionary<Type_vibreate, (int, int)>
        {
            [Type_vibreate.Vib_Max] = (100, 200),
            [Type_vibreate.Vib_Error] = (-1, 70),
            [Type_vibreate.Vib_Success] = (-1, 60),
            [Type_vibreate.Vib_Waring] = (-1, 50),
            [Type_vibreate.Vib_Light] = (70, 40),
            [Type_vibreate.Vib_Medium] = (85, 55),
            [Type_vibreate.Vib_Heavy] = (100, 70),
            [Type_vibreate.Vib_Min] = (60, 35),
            [(Type_vibreate)42] = (60, 35),
        };
        foreach (var (type, (amp, len)) in expected)
        {
            // The log is static and accumulates, so it is emptied before each type; otherwise
            // Assert.Single would also count the previous calls.
            PluginBridge.ClearCalls();
            GameHelper.Vibrate(type);
            var call = Assert.Single(PluginBridge.Calls);
            Assert.Equal(PluginBridge.GameUtilClass, call.ClassName);
            Assert.Equal("vibrate", call.Method);
            Assert.Equal(new object?[] { PluginBridge.CurrentActivity, amp, len }, call.Args);
        }
        Prefs.SetInt("key_config_vibrate", 0);
        PluginBridge.ClearCalls();
        foreach (var type in expected.Keys) GameHelper.Vibrate(type);
        Assert.Empty(PluginBridge.Calls);
    }

    [Fact]
    public void Rate_always_blocks_the_next_app_open_ad_and_asks_for_the_review()
    {
        using var h = new Harness();
        h.Frames(1);
        // The flag has to start out true, or the False check after rate() would prove nothing.
        Assert.True(GameHelper.Instance!.isAlowShowOpen);
        GameHelper.rate();
        Assert.False(GameHelper.Instance.isAlowShowOpen);
        Assert.Single(PluginBridge.Calls, c => c.Method == "appReview");
        Assert.True(GameHelper.appReview());
    }
}
