using Engine;

namespace Game;

/// <summary>A run that passes every screen of the game once, for a person to look at: the road game while the
/// review gate is closed (a level won with its bonus video, a level lost and tried again), then the gate opens
/// and season 1 plays with every day lost first (the red light's second chance taken, then lost again), retried
/// and won, the course's end scene, and the two other marble games (season 2's bowls, and a later season's hand
/// game) reached by moving the stored day on as <c>--level</c> would. Each screen worth a look is reported through
/// <see cref="Shot"/> while the frame that shows it is drawn next.</summary>
public sealed class AutoPlayTour
{
    private readonly HashSet<string> _marbles = new(StringComparer.Ordinal);
    private int _jumps;

    public AutoPlayTour(World world, int seed = 1)
    {
        Driver = new SeasonAutoPlay(world, AutoPlayMode.Win, seed)
        {
            ShowChip = true,
            ReviewLevelsBeforeGateOpens = 2,
            PlanOverride = Plan,
        };
        Driver.Moment += OnMoment;
        Driver.Leaving += OnLeaving;
    }

    /// <summary>Marble games the tour goes through before it ends.</summary>
    public static readonly string[] MarbleGames = { "throw marbles", "bowls", "hand game" };

    /// <summary>The seasons it tries for the hand game (a random marble game from season 3 on).</summary>
    public int MaxJumps { get; set; } = 8;

    public SeasonAutoPlay Driver { get; }

    /// <summary>A screen worth a picture: the frame drawn next shows it.</summary>
    public event Action<string>? Shot;

    /// <summary>The tour has been everywhere (or has given up on the last marble game).</summary>
    public bool Done { get; private set; }

    /// <summary>Starts on the road game: the review gate is closed until two of its levels are played.</summary>
    public void Start()
    {
        GameSettings.Current.PassReviewGame = false;
        Driver.Start();
    }

    public void BeforeFrame()
    {
        if (!Done) Driver.BeforeFrame();
    }

    /// <summary>Every game is lost first in its first way and won on the retry; the road game wins a level with its
    /// bonus video, then loses one into a trap and tries again.</summary>
    private static AttemptPlan? Plan(DayPlayer game, int attempt)
    {
        if (game.IsReview)
            return attempt == 1
                ? new AttemptPlan(AutoSkill.Careless, "crash", DayExit.Retry, true, AutoSkill.Careful, false, false)
                : new AttemptPlan(AutoSkill.Careful, null, DayExit.Retry, true, AutoSkill.Careful, false, true);
        if (game.IsEndScene || attempt > 0) return new AttemptPlan(AutoSkill.Careful, null, DayExit.Next, true, AutoSkill.Careful, false, false);
        return new AttemptPlan(AutoSkill.Careless, null, DayExit.Retry, true, AutoSkill.Careless, false, false);
    }

    private readonly Dictionary<string, int> _taken = new(StringComparer.Ordinal);

    /// <summary>Passes a screen on unless the tour already has enough pictures of it (a marble game met again, the
    /// tenth interstitial): each game's screens once, its play a few times, each kind of advert twice.</summary>
    private void OnMoment(string m)
    {
        int colon = m.IndexOf(": ", StringComparison.Ordinal);
        string what = colon < 0 ? m : m[(colon + 2)..];
        string who = colon < 0 ? "" : m[..colon];
        // "L4 throw marbles" and "L16 throw marbles" are the same game
        int space = who.IndexOf(' ', StringComparison.Ordinal);
        if (who.StartsWith('L') && space > 0) who = who[(space + 1)..];
        string key = who + ": " + what;
        int limit = what switch { "play" => 4, _ when who == "ad" => 2, _ => 1 };
        int n = _taken.GetValueOrDefault(key);
        if (n >= limit) return;
        _taken[key] = n + 1;
        Shot?.Invoke(m);
    }

    /// <summary>After season 1 the tour goes straight to the marble days it has not seen.</summary>
    private void OnLeaving(DayPlayer game, DayEnd shown, DayExit exit)
    {
        if (exit != DayExit.Next || shown != DayEnd.Won) return;
        if (game.Stage == 3) _marbles.Add(game.Name);
        bool seasonOver = game.IsEndScene;
        bool marbleDayLeft = game.Stage == 3 && PrefsUtils.Round >= 2;
        if (!seasonOver && !marbleDayLeft) return;
        if (MarbleGames.All(_marbles.Contains) || _jumps >= MaxJumps)
        {
            if (marbleDayLeft) Done = true;
            else if (seasonOver && _jumps > 0) Done = true;
            if (Done) return;
        }
        // the next load is the marble day of the next season: its day before is stored now
        int round = PrefsUtils.Round;
        PrefsUtils.Level = round * 6 + 3;
        _jumps++;
    }
}
