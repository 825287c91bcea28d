using System.Diagnostics;
using Engine;
using Game;
using plexon.sdk;

namespace Bench;

/// <summary>Plays whole seasons headless: every day is won (or, every third day, lost and retried once)
/// as fast as the day's flow allows, advertisement cards closed as soon as they open.</summary>
public static class SeasonBench
{
    /// <summary>The season runner drives the stand-in days' buttons, so day 1 is a stand-in here too (the real
    /// red-light day has its own case).</summary>
    public static readonly StageCatalog Catalog = StageCatalog.Default with
    {
        HideNSeek = () => PlaceholderTemplates.Day(0),
        GlassBridge = () => PlaceholderTemplates.Day(4),
    };

    public static int Run(string[] args)
    {
        int seasons = Arg(args, "--seasons", 3), runs = Arg(args, "--runs", 5);
        Log.ConsoleEnabled = false;
        var fps = new List<double>(); var msPerFrame = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            var (frames, secs) = PlaySeasons(seasons, r);
            fps.Add(frames / secs);
            msPerFrame.Add(secs * 1000.0 / frames);
            Console.WriteLine($"run {r + 1}: {frames} frames, {secs * 1000:0} ms, {frames / secs:0} frames/s, {secs * 1000.0 / frames:0.000} ms/frame");
        }
        Console.WriteLine($"median over {runs} runs of {seasons} seasons: {Median(fps):0} simulated frames/s, {Median(msPerFrame):0.000} ms/frame");
        return 0;
    }

    public static (int frames, double secs) PlaySeasons(int seasons, int seed)
    {
        var settings = new GameSettings { AdLoadDelaySeconds = 0.2f, AdRewardSeconds = 0.5f };
        GameBoot.OpenData(settings, null);
        var world = GameBoot.CreateWorld(1, seed, Catalog);
        world.Input.Source = new ScriptedInput();
        int frames = 0;
        var sw = Stopwatch.StartNew();
        int target = seasons * 6 + 1;
        int guard = 0;
        while (GameRes.Level < target && guard++ < 200000)
        {
            world.Step(1f / 60f);
            frames++;
            var ads = AdsHelper.Instance!.Sim;
            if (ads.IsShowing) { if (!ads.ShowingRewarded || ads.ShownSeconds > ads.RewardSeconds) ads.CloseCard(); continue; }
            var gm = GameMaster.Instance!;
            if (gm.TransitionRunning) continue;
            var day = gm.CurrentGame?.GetComponent<PlaceholderDay>();
            var end = gm.CurrentGame?.GetComponent<EndSceneScreen>();
            if (end != null) { end.OnClickNext(); continue; }
            if (day == null) continue;
            if (day.PlayPanel!.ActiveSelf)
            {
                if (GameRes.Level % 3 == 0 && day.RestartCount == 0) day.OnClickLose(); else day.OnClickWin();
            }
            else if (day.LosePanel!.ActiveSelf) day.OnClickRetry();
            else if (day.WinPanel!.ActiveSelf) day.OnClickNext();
        }
        return (frames, sw.Elapsed.TotalSeconds);
    }

    public static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    public static int Arg(string[] a, string name, int def)
    {
        int i = Array.IndexOf(a, name);
        return i >= 0 && i + 1 < a.Length && int.TryParse(a[i + 1], out var v) ? v : def;
    }
}
