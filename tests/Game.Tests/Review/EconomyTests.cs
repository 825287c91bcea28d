/*
 * Follows gold from where it is earned to where it is spent, and checks the sound service beside
 * it. Tests write the stored levels, GameLevel or GameRes.Gold first, then call what reads them
 * (UpdateStat, OnMenu, SetReward or a button press), and compare the stored numbers with the
 * labels on screen. Rewarded videos follow a fixed order: wait until one is loaded, start it, let
 * its reward time pass, close it, then step a few frames before looking at the result. Purchases
 * and settings live in Prefs, so the keys used here are part of what is tested.
 */
using Engine;
using FR;
using plexon.sdk;

namespace Game.Tests.Review;

/// <summary>Gold, upgrades, coins, the reward panel, the settings' sound switch and the sound service's limit.</summary>
public sealed class EconomyTests
{
    /// <summary>
    /// Prices are 150 times the stored level and ignore the road level: attack 3 costs 450, health
    /// 4 costs 600. The rows for road levels 19 and 20 share the same stored levels and catch a
    /// step: attack goes from 30 to 33 and health from 260 to 440. Rows 30 and 31 are equal, so
    /// nothing changes there.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 25, 200, 150, 150)]
    [InlineData(3, 1, 25, 39, 350, 450, 150)]
    [InlineData(2, 4, 19, 30, 260, 300, 600)]
    [InlineData(2, 4, 20, 33, 440, 300, 600)]
    [InlineData(5, 2, 30, 58, 540, 750, 300)]
    [InlineData(5, 2, 31, 58, 540, 750, 300)]
    public void Attack_health_and_prices_follow_the_levels(int a, int h, int level, int attack, int health, int atkPrice, int hpPrice)
    {
        using var r = new ReviewRun();
        Prefs.SetInt("level_attack", a);
        Prefs.SetInt("level_health", h);
        FR.GameManager.GameLevel = level;
        var s = PlayerStats.Instance!;
        // The statistics are worked out from the stored levels and GameLevel by this call, so it
        // has to follow the three writes above. ResetCharacter then carries the health over to the
        // player.
        s.UpdateStat();
        Assert.Equal((attack, health, atkPrice, hpPrice), (s.levelAttack.value, s.levelHealth.value, s.levelAttack.coinRequire, s.levelHealth.coinRequire));
        r.Player.ResetCharacter();
        Assert.Equal((float)health, r.Player.health);
        Assert.Equal((float)health, r.Player.maxHealth);
    }

    [Fact]
    public void An_upgrade_bought_with_gold_spends_its_price_through_the_resources_and_raises_the_statistic()
    {
        using var r = new ReviewRun();
        GameRes.Gold = 500;
        r.Ui.OnMenu();
        r.Frames(1);
        var menu = r.Ui.menuUI!;
        Assert.Equal(UpgradeButton.Look.Affordable, menu.atkUpgradeBtn!.Current);
        Assert.Equal("500", r.Ui.coinDisplay!.text);
        // Traced: 500 - 150 = 350 gold, the stored level goes from 1 to 2, attack from 25 to 30,
        // and the next price becomes 2 x 150 = 300. The health purchase below then leaves 350 -
        // 150 = 200.
        r.Click("AttackUpgrade");
        Assert.Equal(350, GameRes.Gold);
        Assert.Equal(2, Prefs.GetInt("level_attack", 1));
        Assert.Equal(30, PlayerStats.Instance!.levelAttack.value);
        Assert.Equal("+30", menu.atkUpgradeBtn.level!.text);
        Assert.Equal("300", menu.atkUpgradeBtn.price!.text);
        Assert.Equal("350", r.Ui.coinDisplay.text);
        Assert.Equal(1, PlayerStats.Instance.currentStatsUpgrade);
        r.Click("HealthUpgrade");
        Assert.Equal(200, GameRes.Gold);
        Assert.Equal(2, Prefs.GetInt("level_health", 1));
        Assert.Equal(220, PlayerStats.Instance.levelHealth.value);
        Assert.Equal(2, PlayerStats.Instance.currentStatsUpgrade);
        // the spends were reported with their reasons
        Assert.Contains(EventsFile.Recent, e => e.data != null && e.data.TryGetValue("des", out var d) && d == PlayerStats.ReasonAttack);
        Assert.Contains(EventsFile.Recent, e => e.data != null && e.data.TryGetValue("des", out var d) && d == PlayerStats.ReasonHealth);
        // the next attack level costs 300: no gold for it, and no video to pay for it either
        Assert.Equal(UpgradeButton.Look.Video, menu.atkUpgradeBtn.Current);
        // The button can look like a video offer while no video is loaded. Pressing it then must
        // change neither the gold nor the level.
        r.Click("AttackUpgrade");
        Assert.Equal(200, GameRes.Gold);
        Assert.Equal(2, Prefs.GetInt("level_attack", 1));
    }

    [Fact]
    public void An_upgrade_the_gold_does_not_cover_is_greyed_and_a_refused_purchase_leaves_the_gold_alone()
    {
        using var r = new ReviewRun();
        GameRes.Gold = 100;
        r.Ui.OnMenu();
        var btn = r.Ui.menuUI!.atkUpgradeBtn!;
        // 100 gold is under the price of 150 and no gold purchase was made in this run. Both
        // conditions matter: after such a purchase the same shortage gives the Video look instead.
        Assert.Equal(UpgradeButton.Look.Greyed, btn.Current);
        Assert.False(btn.button!.Interactable);
        Assert.True(btn.disableBtn!.ActiveSelf);
        Assert.False(btn.notifUpgrade!.ActiveSelf);
        // a press on the grey button does nothing, and the upgrade itself asks for a video that is not there
        r.H.Click(btn.button);
        // Called directly, this goes round the disabled button, so the refusal has to come from
        // the upgrade method as well as from the interface.
        PlayerStats.Instance!.UpgradeAttack();
        r.Frames(3);
        Assert.Equal(100, GameRes.Gold);
        Assert.Equal(1, Prefs.GetInt("level_attack", 1));

        // after a gold purchase this session, a grey button offers the upgrade for a video
        GameRes.Gold = 150;
        PlayerStats.Instance.UpgradeHealth();
        Assert.Equal(0, GameRes.Gold);
        // Buying health changes the look of the attack button too, and no frame is stepped in
        // between, so the refresh is finished by the time UpgradeHealth returns.
        Assert.Equal(UpgradeButton.Look.Video, btn.Current);
        Assert.True(btn.button.Interactable);
        Assert.Equal("FREE", btn.price!.text);
        Assert.Equal("play", btn.iconCoin!.Sprite);
    }

    [Fact]
    public void A_rewarded_video_pays_for_an_upgrade_without_gold()
    {
        using var r = new ReviewRun(s => { s.AdFillRewarded = 1; s.AdRewardSeconds = 1f; });
        GameRes.Gold = 0;
        Assert.True(r.Until(() => r.H.Ads.GiftLoaded, 10));
        PlayerStats.Instance!.UpgradeAttack();
        Assert.True(r.Until(() => r.H.Ads.ShowingRewarded, 2));
        // The reward is set to need 1 s of viewing; 1.2 s gets past that before the card is
        // closed.
        r.Seconds(1.2f);
        r.H.Ads.CloseCard();
        r.Frames(3);
        Assert.Equal(2, Prefs.GetInt("level_attack", 1));
        Assert.Equal(0, GameRes.Gold);
        // The counter covers purchases paid in gold. An upgrade paid by video raises the stored
        // level but leaves this at 0.
        Assert.Equal(0, PlayerStats.Instance.currentStatsUpgrade);
    }

    [Fact]
    public void Each_coin_on_the_road_is_ten_gold_through_the_resources()
    {
        using var r = new ReviewRun();
        Assert.Equal(0, GameRes.Gold);
        r.StartRun();
        Assert.True(r.Until(() => r.Pos.Z > 45f, 10));
        var h = r.Player.playerColliderHandle!;
        Assert.Equal(10, h.CoinsTaken);
        // Ten coins are expected to give 100 gold in total, which holds only while amountMoney is
        // 10; changing it also breaks the label check below.
        Assert.Equal(10 * Money.amountMoney, GameRes.Gold);
        Assert.Equal("100", r.Ui.coinDisplay!.text);
        Assert.True(MoneyFXUI.Instance!.Played >= 10);
    }

    [Theory]
    [InlineData(true, 1, 100)]
    [InlineData(false, 1, 50)]
    [InlineData(false, 7, 350)]
    public void The_reward_panel_pays_fifty_gold_a_level_whatever_the_outcome(bool won, int level, int paid)
    {
        using var r = new ReviewRun();
        FR.GameManager.GameLevel = level;
        // FinishLevel raises GameLevel before the panel reads it, which is why a win at level 1
        // pays 2 x 50 = 100 while a defeat there pays 50. The panel itself applies one rate to
        // both outcomes.
        if (won) r.Level.FinishLevel();
        // Starting from 10 instead of 0 shows that the reward is added to the gold and does not
        // replace it.
        GameRes.Gold = 10;
        var panel = r.Ui.endGameUI!.endPanel!;
        panel.SetReward(won);
        r.Frames(1);
        // The basic reward is in the account after a single frame, before any button is pressed;
        // the video only adds to it.
        Assert.Equal(10 + paid, GameRes.Gold);
        Assert.Equal(won ? "VICTORY" : "DEFEAT", panel.battleResult!.text);
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.coinEarn!.text);
        Assert.Equal("+" + (2 * paid), panel.bonusCoinText!.text);
        Assert.False(panel.continueBtn!.ActiveSelf);
        Assert.True(panel.adBtn!.ActiveSelf);
        Assert.False(panel.skipBtn!.ActiveSelf);
        // The skip button is hidden at first and must have appeared by itself 2.1 s later.
        r.Seconds(2.1f);
        Assert.True(panel.skipBtn.ActiveSelf);
    }

    [Fact]
    public void The_bonus_video_pays_a_hundred_gold_a_level_and_the_counter_ends_on_the_stored_total()
    {
        using var r = new ReviewRun(s => { s.AdFillRewarded = 1; s.AdRewardSeconds = 1f; });
        Assert.True(r.Until(() => r.H.Ads.GiftLoaded, 10));
        FR.GameManager.GameLevel = 3;
        GameRes.Gold = 0;
        var panel = r.Ui.endGameUI!.endPanel!;
        panel.SetReward(false);
        r.Frames(2);
        Assert.Equal(150, GameRes.Gold);
        r.Click("BonusButton");
        Assert.True(r.H.Ads.ShowingRewarded);
        r.Seconds(1.2f);
        r.H.Ads.CloseCard();
        r.Frames(2);
        Assert.True(panel.isShowAdsWatchBonus);
        Assert.False(panel.adBtn!.ActiveSelf);
        r.Seconds(2.5f);
        // The defeat at level 3 paid 3 x 50 = 150 at once and the video adds twice that, so 150 +
        // 300 = 450. The wait above gives the counter on screen time to reach the stored total.
        Assert.Equal(450, GameRes.Gold);
        Assert.Equal("450", r.Ui.coinDisplay!.text);
        Assert.Equal("+450", panel.coinEarn!.text);
        Assert.True(panel.continueBtn!.ActiveSelf);
        Assert.True(MoneyFx.Instance!.Played >= 1);
        // once a bonus was watched, Continue goes straight back to the menu
        int backs = r.Ui.BackToMenus;
        r.Click("ContinueButton");
        Assert.Equal(backs + 1, r.Ui.BackToMenus);
        Assert.Empty(ReviewRun.LogLines("aaaaa2"));
    }

    [Fact]
    public void The_sound_switch_is_stored_in_audio_setting_and_holds_in_the_next_run()
    {
        // The store is created outside both runs, and the first run is disposed before the second
        // starts, so the setting can only survive through it.
        var store = new PrefsStore();
        using (var r = new ReviewRun(store: store))
        {
            Assert.True(FR.GameManager.isTurnOnAudio);
            r.Click("SettingsButton");
            r.Seconds(0.6f);
            Assert.Equal("SOUND ON", r.Root.FindDeep("SoundButton")!.GetComponentInChildren<Engine.Text>()!.text);
            r.Click("SoundButton");
            // The key is inverted: 1 means sound off and 0 means sound on, whereas the vibration
            // key below holds 0 for off. Each read passes the opposite value as its default, so a
            // key that was never written fails the check.
            Assert.Equal(1, Prefs.GetInt("audio_setting", 0));
            Assert.False(FR.GameManager.isTurnOnAudio);
            Assert.Equal("SOUND OFF", r.Root.FindDeep("SoundButton")!.GetComponentInChildren<Engine.Text>()!.text);
            int played = FR.AudioManager.Instance!.OneShotsPlayed;
            FR.AudioManager.Instance.PlayOneShot("Jump", 1f);
            // With the sound off, the request is dropped before it is counted.
            Assert.Equal(played, FR.AudioManager.Instance.OneShotsPlayed);
            r.Click("VibrationButton");
            Assert.Equal(0, Prefs.GetInt("key_config_vibrate", 1));
            r.Click("CloseButton");
            Assert.False(r.Showing("SettingsPanel"));
        }
        using (var r2 = new ReviewRun(store: store))
        {
            Assert.False(FR.GameManager.isTurnOnAudio);
            r2.Click("SettingsButton");
            r2.Seconds(0.6f);
            Assert.Equal("SOUND OFF", r2.Root.FindDeep("SoundButton")!.GetComponentInChildren<Engine.Text>()!.text);
            r2.Click("SoundButton");
            Assert.Equal(0, Prefs.GetInt("audio_setting", 1));
            Assert.True(FR.GameManager.isTurnOnAudio);
        }
    }

    [Fact]
    public void At_most_twenty_one_one_shots_start_within_a_fifth_of_a_second_and_music_plays_once_by_name()
    {
        using var r = new ReviewRun();
        var audio = FR.AudioManager.Instance!;
        int before = audio.OneShotsPlayed;
        for (int i = 0; i < 40; i++) audio.PlayOneShot("money_pickup_1", 1f);
        // All 40 requests come without a frame between them; 21 start and the other 19 are lost,
        // not queued. The later total of 26 is 21 + 5, which confirms that none of them turns up
        // late.
        Assert.Equal(before + 21, audio.OneShotsPlayed);
        r.Seconds(0.25f);
        Assert.Equal(0, audio.playing);
        for (int i = 0; i < 5; i++) audio.PlayOneShot("Jump", 1f);
        Assert.Equal(before + 26, audio.OneShotsPlayed);
        // a clip the game does not have is skipped quietly
        audio.PlayOneShot("NoSuchClip", 1f);
        Assert.Equal(before + 26, audio.OneShotsPlayed);

        Assert.Equal("BGMusic", audio.lastBG);
        audio.Stop();
        audio.Play("BGMusic", 0.5f, true);
        // Stop leaves lastBG as it was, so asking for the same track again is ignored and the
        // music stays silent. Only a different name starts playback here.
        Assert.False(audio.musicSource!.isPlaying);
        audio.Play("BG_Boss", 1f, true);
        Assert.True(audio.musicSource.isPlaying);
        Assert.Equal("BG_Boss", audio.lastBG);
    }
}
