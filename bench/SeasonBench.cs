using System.Numerics;
using Engine;
using Game;
using HideAndSeek;
using plexon.sdk;

namespace Bench;

/// <summary>Plays whole seasons headless: every day is won (or, every third day, lost and retried once)
/// as fast as the day's flow allows, advertisement cards closed as soon as they open. It runs twice: once
/// with every day a stand-in day, once with the real red-light day as the first day of each season (played
/// by a careful scripted player, its screens answered through their own buttons).</summary>
public static class SeasonBench
{
    /// <summary>The season runner drives the stand-in days' buttons, so every day is a stand-in here (the built
    /// days have their own cases).</summary>
    public static readonly StageCatalog Catalog = StageCatalog.StandIns;

    public static int Run(string[] args)
    {
        int seasons = Arg(args, "--seasons", 3), runs = Arg(args, "--runs", 5), warmup = Arg(args, "--warmup", 1);
        Log.ConsoleEnabled = false;
        foreach (var (name, catalog) in new[] { ("stand-in days", Catalog), ("real day 1", StageCatalog.Default) })
        {
            for (int w = 0; w < warmup; w++) PlaySeasons(seasons, 100 + w, catalog);
            var sum = new RunSummary();
            for (int r = 0; r < runs; r++)
            {
                var s = PlaySeasons(seasons, r, catalog);
                sum.Add(s);
                Console.WriteLine($"{name}, run {r + 1}: {s.Line()}");
            }
            Console.WriteLine($"seasons ({name}), median over {runs} runs of {seasons} seasons after {warmup} warm-up: {sum.Line()}");
        }
        return 0;
    }

    public static FrameStats PlaySeasons(int seasons, int seed, StageCatalog catalog)
    {
        var settings = new GameSettings { AdLoadDelaySeconds = 0.2f, AdRewardSeconds = 0.5f };
        GameBoot.OpenData(settings, null);
        var world = GameBoot.CreateWorld(1, seed, catalog);
        var input = new ScriptedInput();
        world.Input.Source = input;
        input.SetPosition(new Vector2(270, 600));
        var stats = new FrameStats();
        int target = seasons * 6 + 1;
        int guard = 0;
        while (GameRes.Level < target && guard++ < 400000)
        {
            stats.Time(() => world.Step(1f / 60f));
            var ads = AdsHelper.Instance!.Sim;
            if (ads.IsShowing) { if (!ads.ShowingRewarded || ads.ShownSeconds > ads.RewardSeconds) ads.CloseCard(); continue; }
            var gm = GameMaster.Instance!;
            if (gm.TransitionRunning) { input.SetHeld(false); continue; }
            var game = gm.CurrentGame;
            if (game == null) continue;
            var end = game.GetComponent<EndSceneScreen>();
            if (end != null) { end.OnClickNext(); continue; }
            if (game.GetComponent<HideAndSeek.GameManager>() != null) { PlayRedLight(input); continue; }
            var day = game.GetComponent<PlaceholderDay>();
            if (day == null) continue;
            if (day.PlayPanel!.ActiveSelf)
            {
                if (GameRes.Level % 3 == 0 && day.RestartCount == 0) day.OnClickLose(); else day.OnClickWin();
            }
            else if (day.LosePanel!.ActiveSelf) day.OnClickRetry();
            else if (day.WinPanel!.ActiveSelf) day.OnClickNext();
        }
        world.Dispose();
        return stats;
    }

    /// <summary>One frame's decision on the red-light day: Play on the menu, hold while it is safe to run,
    /// decline the second chance, and Next on the win or lose screen.</summary>
    private static void PlayRedLight(ScriptedInput input)
    {
        var ui = UIManager.Instance;
        var gm = HideAndSeek.GameManager.Instance;
        var lm = LevelManager.Instance;
        if (ui == null || gm == null || lm == null) return;
        if (gm.IsPlaying())
        {
            var timer = ui.timer!;
            input.SetHeld(timer.StateLockAt == 0 && !lm.isLockAt && !lm.annabelleDoll.IsOpen && !lm.player.isComplete);
            return;
        }
        input.SetHeld(false);
        if (ui.gameComplete?.ActiveSelf == true) ui.gameComplete.GetComponent<GameComplete>()?.OnNext();
        else if (ui.gameLose?.ActiveSelf == true) ui.gameLose.GetComponent<GameLose>()?.OnNext();
        else if (ui.secondChance?.ActiveSelf == true) gm.OnLoseGame();
        else if (ui.mainMenu?.ActiveSelf == true && gm.stateGame == GameState.Waiting) ui.mainMenu.GetComponent<MainMenu>()?.OnClickPlay();
    }

    public static double Median(List<double> v) => FrameStats.Median(v);

    public static int Arg(string[] a, string name, int def)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length && int.TryParse(a[i + 1], out var v) ? v : def;
    }
}
