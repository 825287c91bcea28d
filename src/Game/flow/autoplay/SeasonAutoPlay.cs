using System.Globalization;
using Engine;
using plexon.sdk;

namespace Game;

/// <summary>What a self-playing run has done so far.</summary>
public sealed class AutoPlayStats
{
    /// <summary>Days of the season played (each visit of a day counts once, whatever its retries).</summary>
    public int Days;
    /// <summary>Seasons finished: the day counter went on into the next season.</summary>
    public int Seasons;
    public int Wins, Losses, Retries, Skips;
    public int ChancesOffered, ChancesTaken, ChancesDeclined;
    /// <summary>Advertisement cards seen, rewarded videos watched to the end, cards closed before their reward.</summary>
    public int Ads, RewardedWatched, ClosedEarly;
    /// <summary>Times the notice that no video is available came up.</summary>
    public int NoVideo;
    /// <summary>Presses that changed nothing (no video, say) and were answered another way.</summary>
    public int FailedPresses;
    public int EndScenes, ReviewLevels;
    /// <summary>Days that did not reach an end screen in <see cref="SeasonAutoPlay.StuckSeconds"/>.</summary>
    public int Stuck;
    /// <summary>Losses by day and way ("candy: crack").</summary>
    public readonly SortedDictionary<string, int> LossesByWay = new(StringComparer.Ordinal);

    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"{Seasons} seasons, {Days} days: {Wins} won, {Losses} lost, {Retries} retries, {Skips} skipped; second chances {ChancesTaken} taken, {ChancesDeclined} declined of {ChancesOffered}; " +
        $"{Ads} ads ({RewardedWatched} videos watched, {ClosedEarly} closed early), {NoVideo} no-video notices, {FailedPresses} presses answered again; {EndScenes} end scenes, {ReviewLevels} road-game levels, {Stuck} stuck");
}

/// <summary>Plays whole seasons by itself: it finds the game on screen by its root component, makes its scripted
/// player, ticks it before every frame and, once the game shows an end screen, leaves it the way a person would,
/// through the screen's real buttons: Next after a win, Retry or Next after a loss, the second chance taken or
/// refused. Advertisement cards are watched to the end or closed with their X, the no-video notice is answered by
/// pressing again or choosing the other button, the host's transition is waited out, the season's end scene is
/// left through its Next and the road game is played while the review gate is closed. The run's choices come from
/// its own seeded source (<see cref="AutoPlayPlanner"/>); everything it does is written to <see cref="Events"/>.
/// <para>Call <see cref="Start"/> once, then <see cref="BeforeFrame"/> before every step of the world (or
/// <see cref="Step"/>). <see cref="Stop"/> hands the input back.</para></summary>
public sealed class SeasonAutoPlay
{
    private enum Phase { Playing, Deciding, Pressed }

    private sealed class Visit
    {
        public required Node Day;
        public required DayPlayer Game;
        public required AutoPlayContext Ctx;
        public required AttemptPlan Plan;
        public int Level;
        public int Attempt;
        public Phase Phase;
        public DayEnd Screen;
        public DayExit Exit;
        public int Wait;
        public int PressedAt;
        public int Failures;
        public int Missing;
        public int NoticeAt = -1;
        public bool EarlyUsed, BonusTried, Bonus;
        public int MenuAt = -1;
        public int StartFrame;
        public int ScreenSince;
        public bool StuckNoted;
        public string Tag => $"L{Level} {Game.Name}";
    }

    private sealed class AdView
    {
        public bool Rewarded, Early, EarnedNoted;
        public int Opened, CloseAt, LastClick = -1000;
    }

    private readonly World _world;
    private readonly ScriptedInput _input = new();
    private readonly AutoPlayPlanner _planner;
    private readonly AutoPlayContext _screen;
    private readonly Queue<string> _events = new();
    private readonly List<(int at, string what)> _moments = new();
    private IInputSource? _previous;
    private Node? _chip;
    private Node? _dayNode;
    private Visit? _visit;
    private AdView? _ad;
    private int _frame;
    private int _adClosedAt = -1000;
    private int _notices = -1;
    private int _lastRound;
    private ulong _hash = 14695981039346656037UL;

    public SeasonAutoPlay(World world, AutoPlayMode mode, int seed = 1)
    {
        _world = world;
        Mode = mode;
        Seed = seed;
        _planner = new AutoPlayPlanner(mode, seed);
        _screen = new AutoPlayContext(world, _input, world.Root, AutoSkill.Careful);
    }

    public AutoPlayMode Mode { get; }
    public int Seed { get; }
    public AutoPlayStats Stats { get; } = new();
    public bool Running { get; private set; }
    /// <summary>The input the scripted players drive while the run plays.</summary>
    public ScriptedInput Input => _input;
    /// <summary>Frames the driver has seen.</summary>
    public int Frames => _frame;

    /// <summary>Shows the "AUTOPLAY" chip while the run plays (the window does; headless runs need not).</summary>
    public bool ShowChip { get; set; }
    /// <summary>Writes every decision to the engine log too ("autoplay: ...").</summary>
    public bool LogToEngine { get; set; } = true;
    /// <summary>After this many road-game levels the driver opens the review gate, as the SDK does once the review
    /// has passed; null leaves the gate as it is.</summary>
    public int? ReviewLevelsBeforeGateOpens { get; set; }
    /// <summary>Seconds a day may go without an end screen before the run notes it as stuck.</summary>
    public float StuckSeconds { get; set; } = 240f;
    /// <summary>Frames the driver waits, once a game's start screen is up, before its player's first press.</summary>
    public int ReactionFrames { get; set; } = 20;
    /// <summary>Keeps at most this many lines in <see cref="Events"/> (the hash covers them all).</summary>
    public int MaxEvents { get; set; } = 2000;

    /// <summary>The run's decisions, oldest first, each with the frame it was made on.</summary>
    public IReadOnlyCollection<string> Events => _events;
    /// <summary>A hash of every line of <see cref="Events"/> ever written: two runs that did the same have the same.</summary>
    public ulong EventHash => _hash;

    /// <summary>A screen worth a look: "L3 tug of war: lose", "ad: rewarded", ... (the tour takes a picture).</summary>
    public event Action<string>? Moment;
    /// <summary>A season was finished (its number, 1 first).</summary>
    public event Action<int>? SeasonFinished;
    /// <summary>Every line written to <see cref="Events"/>, as it is written.</summary>
    public event Action<string>? Noted;
    /// <summary>The driver is about to press a way out of a game's end screen.</summary>
    public event Action<DayPlayer, DayEnd, DayExit>? Leaving;

    /// <summary>Chooses the plan of an attempt in place of the mode (the game, the attempt, 0 first); null from it
    /// leaves the choice to the mode.</summary>
    public Func<DayPlayer, int, AttemptPlan?>? PlanOverride { get; set; }

    /// <summary>The current game's name and what the driver is doing, for the chip and for tools.</summary>
    public string Status => _visit == null ? "" : $"{_visit.Tag}, attempt {_visit.Attempt + 1}: {_visit.Plan.Describe()}";

    /// <summary>Takes over the world's input.</summary>
    public void Start()
    {
        if (Running) return;
        Running = true;
        _previous = _world.Input.Source;
        _world.Input.Source = _input;
        if (ShowChip) _chip = AutoPlayChip.Build(_world);
        Note($"start: mode {Mode.ToString().ToLowerInvariant()}, seed {Seed}");
    }

    /// <summary>Hands control back: the finger comes off, the input the world had before returns, the chip goes.</summary>
    public void Stop()
    {
        if (!Running) return;
        Running = false;
        _input.SetHeld(false);
        _world.Input.Source = _previous;
        if (_chip != null && _chip.Alive()) World.DestroyNode(_chip);
        _chip = null;
        Note("stop: control handed back");
    }

    /// <summary>One frame of the world with the driver deciding first.</summary>
    public void Step(float dt = 1f / 60f)
    {
        BeforeFrame();
        _world.Step(dt);
    }

    /// <summary>Decides this frame's input. Call it once before each step of the world.</summary>
    public void BeforeFrame()
    {
        if (!Running) return;
        _frame++;
        for (int i = _moments.Count - 1; i >= 0; i--)
            if (_moments[i].at <= _frame)
            {
                var m = _moments[i].what;
                _moments.RemoveAt(i);
                Moment?.Invoke(m);
            }
        var host = GameMaster.Instance;
        if (host == null) return;
        var sim = AdsHelper.Instance?.Sim;
        if (sim != null && sim.IsShowing)
        {
            WatchAd(sim);
            return;
        }
        if (_ad != null)
        {
            _ad = null;
            _adClosedAt = _frame;
        }
        if (host.noAds != null)
        {
            int n = host.noAds.PlayCount;
            if (_notices >= 0 && n != _notices)
            {
                Stats.NoVideo++;
                Note("no video available: the notice shows");
                Later(20, (_visit?.Tag ?? "") + ": no video");
                if (_visit != null) _visit.NoticeAt = _frame;
            }
            _notices = n;
        }
        var day = host.CurrentGame;
        if (day != _dayNode) BeginVisit(day);
        var v = _visit;
        if (v == null || !v.Day.Alive()) return;
        switch (v.Phase)
        {
            case Phase.Playing: Play(v, host); break;
            case Phase.Deciding: Decide(v); break;
            case Phase.Pressed: AwaitPress(v); break;
        }
    }

    // ------------------------------------------------------------------ the games

    private void BeginVisit(Node? day)
    {
        if (_visit is { Phase: Phase.Pressed } old)
        {
            // the game on screen went on the press: a lost day left through its Next is a skip, and the road game
            // replaced once the gate opened has played its last level
            if (old.Exit == DayExit.Next && old.Screen == DayEnd.Lost && old.Game.Stage is >= 0 and <= 5) Stats.Skips++;
            if (old.Game.IsReview) Stats.ReviewLevels++;
        }
        _dayNode = day;
        _visit = null;
        if (day == null) return;
        var game = AutoPlayers.For(day);
        if (game == null)
        {
            Note($"no player for '{day.Name}'");
            return;
        }
        int round = PrefsUtils.Round;
        if (game.Stage is >= 0 and <= 5)
        {
            if (_lastRound > 0 && round > _lastRound)
            {
                for (int r = _lastRound; r < round; r++)
                {
                    Stats.Seasons++;
                    Note($"season {r} finished");
                    SeasonFinished?.Invoke(Stats.Seasons);
                }
            }
            _lastRound = Math.Max(_lastRound, round);
            Stats.Days++;
        }
        if (game.IsEndScene) Stats.EndScenes++;
        _input.SetHeld(false);
        var plan = PlanFor(game, 0, round);
        _visit = new Visit
        {
            Day = day,
            Game = game,
            Plan = plan,
            Ctx = new AutoPlayContext(_world, _input, day, plan.Skill, plan.LoseWay, _planner.Next(1, int.MaxValue)),
            Level = PrefsUtils.Level,
            StartFrame = _frame,
            ScreenSince = _frame,
        };
        Note($"{_visit.Tag}: {plan.Describe()}");
        if (game.IsEndScene) Later(100, _visit.Tag + ": scene");
        else if (GameMaster.Instance is { TransitionRunning: true }) Later(100, _visit.Tag + ": day title");
    }

    private AttemptPlan PlanFor(DayPlayer game, int attempt, int round)
    {
        // the mode's draw is made even when overridden, so an override does not shift the run's later choices
        var plan = _planner.Plan(game.Player.LoseWays, attempt, round);
        return PlanOverride?.Invoke(game, attempt) ?? plan;
    }

    private void Play(Visit v, GameMaster host)
    {
        if (v.MenuAt < 0 && !host.TransitionRunning && !v.Game.IsEndScene)
        {
            v.MenuAt = _frame;
            // the road game's menu after a won level is its next level, not a retry
            Moment?.Invoke(v.Tag + (v.Attempt == 0 ? ": menu" : v.Game.IsReview && v.Screen == DayEnd.Won ? ": next level" : ": retry"));
        }
        // a person looks at the screen for a moment before the first press
        if (v.MenuAt >= 0 && _frame - v.MenuAt < ReactionFrames)
        {
            _input.SetHeld(false);
            return;
        }
        if (v.MenuAt >= 0 && IsPlayShot(_frame - v.MenuAt)) Moment?.Invoke(v.Tag + ": play");
        bool end = v.Game.Player.Tick(v.Ctx);
        v.Ctx.Frame++;
        if (!end)
        {
            if (!v.StuckNoted && _frame - v.ScreenSince > StuckSeconds * 60f)
            {
                v.StuckNoted = true;
                Stats.Stuck++;
                Note($"{v.Tag}: no end screen after {StuckSeconds:0} s");
                Log.Warn($"autoplay: {v.Tag} shows no end screen after {StuckSeconds:0} s ({v.Plan.Describe()})");
            }
            return;
        }
        var shown = v.Game.Leaver.Shown(v.Ctx);
        if (shown == DayEnd.None) return;
        OnScreen(v, shown);
    }

    private void OnScreen(Visit v, DayEnd shown)
    {
        v.Screen = shown;
        v.ScreenSince = _frame;
        v.Failures = 0;
        v.Missing = 0;
        bool day = v.Game.Stage is >= 0 and <= 5;
        switch (shown)
        {
            case DayEnd.Won:
                if (day) Stats.Wins++;
                v.Exit = DayExit.Next;
                break;
            case DayEnd.Lost:
            {
                if (day)
                {
                    Stats.Losses++;
                    string key = $"{v.Game.Name}: {(v.Ctx.Skill == AutoSkill.Careless ? v.Ctx.LoseWay ?? FirstWay(v) : "careful")}";
                    Stats.LossesByWay[key] = Stats.LossesByWay.GetValueOrDefault(key) + 1;
                }
                v.Exit = v.Plan.OnLose;
                break;
            }
            case DayEnd.SecondChance:
                Stats.ChancesOffered++;
                v.Exit = v.Plan.AcceptChance ? DayExit.AcceptSecondChance : DayExit.DeclineSecondChance;
                break;
        }
        v.Bonus = v.Game.IsReview && shown == DayEnd.Won && v.Plan.TakeBonus && !v.BonusTried;
        v.Phase = Phase.Deciding;
        v.Wait = 45 + _planner.Next(0, 30);
        Note($"{v.Tag}: {Name(shown)} shows");
        string what = v.Game.IsEndScene ? "panel" : Name(shown);
        Later(v.Wait - 12, $"{v.Tag}: {what}");
    }

    /// <summary>Frames after the start of play worth a look: 4 s and 10 s in, then every 12 s.</summary>
    private static bool IsPlayShot(int f) => f == 240 || f == 600 || (f > 600 && (f - 600) % 720 == 0);

    private static string FirstWay(Visit v) => v.Game.Player.LoseWays.Count > 0 ? v.Game.Player.LoseWays[0] : "";

    private static string Name(DayEnd e) => e switch
    {
        DayEnd.Won => "win",
        DayEnd.Lost => "lose",
        DayEnd.SecondChance => "second chance",
        _ => "none",
    };

    private void Decide(Visit v)
    {
        var shown = v.Game.Leaver.Shown(v.Ctx);
        if (shown != v.Screen)
        {
            // the screen went by itself
            v.Phase = Phase.Playing;
            return;
        }
        if (--v.Wait > 0) return;
        if (_input.Pending) return;
        Button? b;
        string label;
        if (v.Bonus)
        {
            b = ReviewLeaver.BonusButton(v.Ctx);
            label = "bonus video";
            if (b == null) { v.Bonus = false; v.BonusTried = true; v.Wait = 1; return; }
        }
        else
        {
            b = v.Game.Leaver.ExitButton(v.Ctx, v.Exit);
            label = ExitName(v.Exit);
        }
        if (b == null || !b.Interactable)
        {
            // not there (yet): the screen may still be coming in
            v.Wait = 10;
            if (++v.Missing > 90)
            {
                v.Missing = 0;
                Fallback(v, $"no {label} button");
            }
            return;
        }
        if (v.Game.IsReview && !v.Bonus && ReviewLevelsBeforeGateOpens is int open && Stats.ReviewLevels + 1 >= open && !GameSettings.Current.PassReviewGame)
        {
            GameSettings.Current.PassReviewGame = true;
            Note("the review gate opens");
        }
        if (!v.Bonus) Leaving?.Invoke(v.Game, v.Screen, v.Exit);
        if (!v.Ctx.Click(b)) { v.Wait = 10; return; }
        Note($"{v.Tag}: press {label}");
        if (v.Bonus)
        {
            v.Bonus = false;
            v.BonusTried = true;
            // the panel's Continue comes up a moment after the video's reward
            v.Wait = 200;
            return;
        }
        v.Phase = Phase.Pressed;
        v.PressedAt = _frame;
        v.NoticeAt = -1;
    }

    private static string ExitName(DayExit e) => e switch
    {
        DayExit.Next => "Next",
        DayExit.Retry => "Retry",
        DayExit.AcceptSecondChance => "the second chance",
        _ => "no, thanks",
    };

    private void AwaitPress(Visit v)
    {
        var shown = v.Game.Leaver.Shown(v.Ctx);
        if (shown != v.Screen)
        {
            Left(v, shown);
            return;
        }
        if (_input.Pending) return;
        bool notice = v.NoticeAt >= 0 && _frame - v.NoticeAt > 30;
        bool nothing = _frame - Math.Max(v.PressedAt, _adClosedAt) > 150;
        if (!notice && !nothing) return;
        Stats.FailedPresses++;
        v.NoticeAt = -1;
        v.Phase = Phase.Deciding;
        v.Wait = 40;
        if (++v.Failures >= 2) Fallback(v, notice ? "still no video" : "the press changed nothing");
        else Note($"{v.Tag}: {(notice ? "no video" : "nothing happened")}, pressing again");
    }

    /// <summary>After presses that change nothing, the other way out: a skip instead of a retry (or a retry when
    /// the skip is what needs the video), and no thanks instead of the second chance.</summary>
    private void Fallback(Visit v, string why)
    {
        v.Failures = 0;
        var other = v.Exit switch
        {
            DayExit.Retry => DayExit.Next,
            DayExit.Next when v.Screen == DayEnd.Lost => DayExit.Retry,
            DayExit.AcceptSecondChance => DayExit.DeclineSecondChance,
            _ => v.Exit,
        };
        Note($"{v.Tag}: {why}; {ExitName(other)} instead");
        v.Exit = other;
        v.Phase = Phase.Deciding;
        v.Wait = 40;
    }

    /// <summary>The screen the driver answered has gone: what comes next depends on the button.</summary>
    private void Left(Visit v, DayEnd now)
    {
        v.ScreenSince = _frame;
        v.Phase = Phase.Playing;
        switch (v.Exit)
        {
            case DayExit.Retry:
                if (v.Game.IsReview) Stats.ReviewLevels++;
                else Stats.Retries++;
                NewAttempt(v);
                break;
            case DayExit.AcceptSecondChance:
                Stats.ChancesTaken++;
                v.Ctx.Skill = v.Plan.AfterChance;
                Note($"{v.Tag}: revived, playing on {(v.Ctx.Skill == AutoSkill.Careful ? "carefully" : "carelessly")}");
                break;
            case DayExit.DeclineSecondChance:
                Stats.ChancesDeclined++;
                break;
            case DayExit.Next:
                // the road game stays on screen and goes back to its menu: its next level
                if (v.Game.IsReview && now == DayEnd.None)
                {
                    Stats.ReviewLevels++;
                    NewAttempt(v);
                }
                break;
        }
    }

    private void NewAttempt(Visit v)
    {
        v.Attempt++;
        var fresh = AutoPlayers.For(v.Day) ?? v.Game;
        v.Game = fresh;
        v.Plan = PlanFor(fresh, v.Attempt, PrefsUtils.Round);
        v.Ctx = new AutoPlayContext(_world, _input, v.Day, v.Plan.Skill, v.Plan.LoseWay, _planner.Next(1, int.MaxValue));
        v.MenuAt = -1;
        v.EarlyUsed = false;
        v.BonusTried = false;
        v.StuckNoted = false;
        Note($"{v.Tag}: attempt {v.Attempt + 1}, {v.Plan.Describe()}");
    }

    // ------------------------------------------------------------------ advertisements

    private void WatchAd(AdSimulator sim)
    {
        if (_ad == null)
        {
            bool rewarded = sim.ShowingRewarded;
            bool early = rewarded && _visit != null && _visit.Plan.CloseRewardedEarly && !_visit.EarlyUsed;
            if (early) _visit!.EarlyUsed = true;
            _ad = new AdView
            {
                Rewarded = rewarded,
                Early = early,
                Opened = _frame,
                CloseAt = _frame + (rewarded ? _planner.Next(60, 150) : _planner.Next(40, 120)),
            };
            Stats.Ads++;
            _input.SetHeld(false);
            Note($"ad: {(rewarded ? "rewarded video" : "interstitial")}{(early ? ", closed before its reward" : "")}");
            Later(30, rewarded ? "ad: rewarded" : "ad: interstitial");
        }
        var ad = _ad;
        bool due;
        if (ad.Rewarded && !ad.Early)
        {
            bool earned = sim.ShownSeconds >= sim.RewardSeconds + 0.25f;
            if (earned && !ad.EarnedNoted)
            {
                ad.EarnedNoted = true;
                Stats.RewardedWatched++;
                Moment?.Invoke("ad: reward earned");
            }
            due = sim.ShownSeconds >= sim.RewardSeconds + 0.5f;
        }
        else due = _frame >= ad.CloseAt;
        if (!due || _input.Pending || _frame - ad.LastClick < 30 || sim.CloseButton == null) return;
        if (_screen.Click(sim.CloseButton))
        {
            if (ad.LastClick < 0 && ad.Early) Stats.ClosedEarly++;
            ad.LastClick = _frame;
        }
    }

    // ------------------------------------------------------------------ the log

    private void Later(int frames, string what) => _moments.Add((_frame + Math.Max(0, frames), what));

    private void Note(string what)
    {
        var line = _frame.ToString(CultureInfo.InvariantCulture) + " " + what;
        foreach (char c in line)
        {
            _hash ^= c;
            _hash *= 1099511628211UL;
        }
        _hash ^= '\n';
        _hash *= 1099511628211UL;
        _events.Enqueue(line);
        while (_events.Count > MaxEvents) _events.Dequeue();
        if (LogToEngine) Log.Info("autoplay: " + what);
        Noted?.Invoke(line);
    }
}
