using System.Globalization;
using Engine;
using Game;
using HideAndSeek;
using RTimer = HideAndSeek.Timer;

namespace Game.Tests.RedLight;

/// <summary>The light label and its bar, the clock's texts and ticking, the guards' shot caps and the orders
/// of each green phase.</summary>
public class RedLightClockTests
{
    private static bool Shown(Node label, int child) => label.GetChild(child).ActiveSelf;

    [Fact]
    public void The_label_flips_to_red_light_with_its_children_and_back_and_the_bar_fills_during_green()
    {
        using var d = new RedDay();
        d.StartRun();
        var label = d.Timer.colorText!;
        var n = label.Node;
        var fill = d.Timer.fillImage!;
        Assert.Equal("GREEN LIGHT", label.text);
        Assert.False(Shown(n, 0));
        Assert.False(Shown(n, 1));
        Assert.Equal(0f, fill.FillAmount);

        // the bar stays empty for the first 0.3 s of green, then shows 1 - (moveTime - 0.3) / a
        float a = d.Timer.moveStateTime / d.GM.speed;
        while (d.Timer.MoveTime >= a - 0.3f) { Assert.Equal(0f, fill.FillAmount); d.Frames(1); }
        for (int i = 0; i < 120; i++)
        {
            Assert.Equal(Math.Clamp(1f - (d.Timer.MoveTime - 0.3f) / a, 0f, 1f), fill.FillAmount, 4);
            d.Frames(1);
        }

        // red: the label turns when 0.25 s of green are left; the text changes once it is squashed flat
        Assert.True(d.Until(() => d.Timer.IsRedState, 10f));
        Assert.InRange(d.Timer.MoveTime, 0.25f - 1f / 60f - 1e-4f, 0.25f);
        Assert.False(d.LM.isLockAt);
        Assert.Equal("GREEN LIGHT", label.text);
        d.Seconds(0.1f);
        Assert.True(n.LocalScale.Y < 0.5f, "squashed on its way to red");
        d.Seconds(0.06f);
        Assert.Equal("RED LIGHT", label.text);
        Assert.True(Shown(n, 0));
        Assert.True(Shown(n, 1));
        d.Seconds(0.15f);
        Assert.Equal(1f, n.LocalScale.Y, 3);
        Assert.Equal("RED LIGHT", label.text);

        // green again when both phases have run out: the bar empties at once, the children hide with the text
        int cycle = d.Timer.Cycles;
        Assert.True(d.Until(() => d.Timer.Cycles > cycle, 5f));
        Assert.False(d.Timer.IsRedState);
        Assert.Equal(0f, fill.FillAmount);
        Assert.Equal("RED LIGHT", label.text);
        d.Seconds(0.14f);
        Assert.Equal("GREEN LIGHT", label.text);
        Assert.False(Shown(n, 0));
        Assert.False(Shown(n, 1));
        d.Seconds(0.15f);
        Assert.Equal(1f, n.LocalScale.Y, 3);

        // switching to green empties the bar whatever it shows; a switch to the state already shown does nothing
        d.Timer.ChangeState(true);
        fill.FillAmount = 0.7f;
        d.Timer.ChangeState(true);
        Assert.Equal(0.7f, fill.FillAmount);
        d.Timer.ChangeState(false);
        Assert.Equal(0f, fill.FillAmount);
    }

    [Fact]
    public void The_clock_shows_seconds_and_hundredths_turns_red_under_ten_and_ticks_under_three()
    {
        using var d = new RedDay(s => s.AdRewardSeconds = 1f);
        d.StartRun();
        var t = d.Timer;
        var texts = new[] { t.timeText!, t.timeTick!, t.twoDots! };
        var tick = t.source!;
        void CheckText()
        {
            int secs = (int)t.totalTime;
            Assert.Equal(secs.ToString("00", CultureInfo.InvariantCulture), t.timeText!.text);
            Assert.Equal(((int)((t.totalTime - secs) * 100f)).ToString("00", CultureInfo.InvariantCulture), t.timeTick!.text);
        }
        d.Frames(7);
        CheckText();
        Assert.All(texts, x => Assert.Equal(Color.White, x.Color));

        // the last seconds: white down to 10, red below, the ticking below 3
        t.AddTime(10.2f - t.totalTime);
        while (t.totalTime >= 10f)
        {
            Assert.All(texts, x => Assert.Equal(Color.White, x.Color));
            d.Frames(1);
        }
        CheckText();
        Assert.All(texts, x => Assert.Equal(RTimer.RedText, x.Color));
        t.AddTime(3.2f - t.totalTime);
        while (t.totalTime >= 3f)
        {
            Assert.False(tick.isPlaying);
            d.Frames(1);
        }
        Assert.True(tick.isPlaying);
        d.Frames(30);
        CheckText();
        Assert.True(tick.isPlaying);
        // more than 3 s again stops it, less starts it again
        t.AddTime(2f);
        d.Frames(1);
        Assert.False(tick.isPlaying);
        t.AddTime(-2f);
        d.Frames(1);
        Assert.True(tick.isPlaying);

        // the time runs out: the state leaves play and the ticking stops
        Assert.True(d.Until(() => d.Player.isDeaded, 3f));
        Assert.Equal("00", t.timeText!.text);
        Assert.Equal("00", t.timeTick!.text);
        d.Frames(1);
        Assert.False(tick.isPlaying);

        // ten more seconds from a second chance: above 3 s the ticking stays off
        Assert.True(d.Until(() => d.UI.secondChance!.ActiveSelf, 4f));
        d.H.Click(d.ButtonIn(d.UI.secondChance, "AcceptButton"));
        d.Seconds(d.H.Ads.RewardSeconds + 0.1f);
        d.H.Ads.CloseCard();
        d.Frames(2);
        Assert.True(d.GM.IsPlaying());
        Assert.InRange(t.totalTime, 9.5f, 10f);
        Assert.False(tick.isPlaying);
        Assert.All(texts, x => Assert.Equal(RTimer.RedText, x.Color));
    }

    [Fact]
    public void The_guards_shoot_at_most_four_marked_contestants_a_frame_in_red_light()
    {
        using var d = new RedDay();
        d.StartRun();
        // the watcher has turned; before its look becomes deadly, ten contestants are marked to die 0.1 s into it
        Assert.True(d.Until(() => d.Timer.StateLockAt == 1, 10f));
        Assert.False(d.LM.isLockAt);
        foreach (var a in d.LM.allCharacter) a.isDead = false;
        var marked = d.ActiveCrowd.Where(a => !a.isDeaded && !a.isPass).Take(10).ToList();
        Assert.Equal(10, marked.Count);
        foreach (var a in marked) { a.isDead = true; a.DelayKill = 0.1f; }
        Assert.True(d.Until(() => d.LM.isLockAt, 1f));

        var perFrame = new List<int>();
        var order = new List<AICharacter>();
        while (d.LM.isLockAt && perFrame.Count < 120)
        {
            int before = d.LM.ShotsAtContestants;
            var alive = marked.Where(a => !a.isDeaded).ToList();
            d.Frames(1);
            perFrame.Add(d.LM.ShotsAtContestants - before);
            order.AddRange(alive.Where(a => a.isDeaded));
        }
        Assert.Equal(new[] { 4, 4, 2 }, perFrame.Where(x => x > 0));
        // shot in list order, and only the marked ones
        Assert.Equal(marked, order);
        Assert.Equal(10, d.LM.ShotsAtContestants);
        Assert.Equal(100 - 20, d.LM.PlayerCount);
    }

    [Fact]
    public void The_time_out_walks_the_field_four_shots_at_a_time()
    {
        using var d = new RedDay();
        d.StartRun();
        Assert.True(d.Until(() => d.Timer.StateLockAt == 0 && d.Timer.MoveTime < d.Timer.GreenLength - 1f, 10f));
        d.Timer.AddTime(0.2f - d.Timer.totalTime);
        Assert.True(d.Until(() => d.Player.isDeaded, 1f));
        // the first walk has begun in the frame of the time-out
        var perFrame = new List<int> { d.LM.ShotsAtContestants };
        for (int i = 0; i < 40; i++)
        {
            int before = d.LM.ShotsAtContestants;
            d.Frames(1);
            perFrame.Add(d.LM.ShotsAtContestants - before);
        }
        Assert.All(perFrame, x => Assert.InRange(x, 0, 2));
        // walks of four shots, each followed by a frame without one
        var walks = new List<int>();
        int run = 0;
        foreach (var x in perFrame)
        {
            if (x > 0) run += x;
            else if (run > 0) { walks.Add(run); run = 0; }
        }
        Assert.True(walks.Count >= 6, "several walks: " + string.Join(",", perFrame));
        Assert.All(walks, w => Assert.Equal(4, w));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Each_green_phase_sends_nine_to_fourteen_doomed_movers_on_the_speed_of_the_phase_before(int level)
    {
        using var d = new RedDay(level: level);
        d.StartRun();
        float dur = d.GM.durationMoveByTurn;
        int looks = 0;
        int cycle = d.Timer.Cycles;
        var speeds = new HashSet<float>();
        int fullLooks = 0;
        while (d.GM.IsPlaying() && looks < 3)
        {
            var markedBefore = d.LM.allCharacter.Where(a => a.isDead).ToHashSet();
            // the whole list takes orders, those already back in the pool included
            var candidates = d.LM.allCharacter.Where(a => !a.isDead && !a.isPass).ToList();
            float speedBefore = d.GM.speed;
            d.Frames(1);
            if (d.Timer.Cycles == cycle) continue;
            cycle = d.Timer.Cycles;
            looks++;
            speeds.Add(speedBefore);
            float b = dur / speedBefore;
            var doomed = candidates.Where(a => a.isDead).ToList();
            // up to n (9..14) doomed, each with a chance of 80 %, while the others get safe orders: with twenty
            // candidates or more the count is reached (all but certainly)
            Assert.InRange(doomed.Count, candidates.Count >= 20 ? 9 : 0, 14);
            if (candidates.Count >= 20) fullLooks++;
            foreach (var a in candidates)
            {
                if (doomed.Contains(a))
                {
                    Assert.InRange(a.movingDuration, b + 0.15f, b + 0.5f);
                    Assert.InRange(a.delayMovingDuration, 0.5f, 1.0f);
                    Assert.InRange(a.DelayKill, 0.4f, 1.15f);
                }
                else
                {
                    Assert.InRange(a.movingDuration, b - 1.2f, b - 0.5f);
                    Assert.InRange(a.delayMovingDuration, 0.15f, 0.4f);
                }
            }
            // marked ones of an earlier phase that are still standing keep their marks and get no new order
            Assert.All(markedBefore.Where(a => !a.isDeaded), a => Assert.True(a.isDead));
        }
        Assert.Equal(3, looks);
        Assert.True(fullLooks >= 2, "looks with enough candidates: " + fullLooks);
        if (level == 1) Assert.Equal(new HashSet<float> { 1f }, speeds);
    }
}
