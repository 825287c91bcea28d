namespace Game;

/// <summary>How a self-playing season plays: every day won, every day lost in each of its ways, or a seeded mix
/// of wins, losses of every kind, retries and skips.</summary>
public enum AutoPlayMode { Win, Lose, Mixed }

/// <summary>What the driver does on one attempt at a day: how the player plays, what it presses when the day is
/// lost (Retry or Next), whether it takes a second chance when one is offered and how it plays on after it, and
/// whether it closes a rewarded video before the reward.</summary>
public sealed record AttemptPlan(AutoSkill Skill, string? LoseWay, DayExit OnLose, bool AcceptChance, AutoSkill AfterChance, bool CloseRewardedEarly, bool TakeBonus)
{
    public string Describe() => Skill == AutoSkill.Careful ? "careful" : $"careless ({LoseWay ?? "first way"})";
}

/// <summary>Draws the plan of each attempt from the mode and the run's own seeded random source (never the
/// world's, so the driver's choices do not shift the game's draws).</summary>
public sealed class AutoPlayPlanner
{
    private readonly Random _rng;

    public AutoPlayPlanner(AutoPlayMode mode, int seed)
    {
        Mode = mode;
        _rng = new Random(seed);
    }

    public AutoPlayMode Mode { get; }

    /// <summary>Retries a careful player makes before it skips a day it keeps losing (win mode), and the most
    /// retries of one day in the mixed mode.</summary>
    public int MaxRetries { get; init; } = 3;

    /// <summary>A number from the run's source, for the driver's own timings.</summary>
    public int Next(int min, int max) => _rng.Next(min, max);

    /// <summary>The plan of attempt <paramref name="attempt"/> (0 first) at a game whose lose ways are
    /// <paramref name="ways"/>, in season <paramref name="round"/>.</summary>
    public AttemptPlan Plan(IReadOnlyList<string> ways, int attempt, int round)
    {
        switch (Mode)
        {
            case AutoPlayMode.Win:
                return new AttemptPlan(AutoSkill.Careful, null, attempt < MaxRetries ? DayExit.Retry : DayExit.Next, true, AutoSkill.Careful, false, false);
            case AutoPlayMode.Lose:
            {
                // each way in turn, a retry between two of them, and Next after the last; the second chance is
                // taken in odd seasons and refused in even ones
                string? way = ways.Count > 0 ? ways[attempt % ways.Count] : null;
                bool more = attempt + 1 < ways.Count;
                return new AttemptPlan(AutoSkill.Careless, way, more ? DayExit.Retry : DayExit.Next, round % 2 == 1, AutoSkill.Careless, false, false);
            }
            default:
            {
                bool careful = _rng.NextDouble() < 0.5;
                string? way = ways.Count > 0 ? ways[_rng.Next(ways.Count)] : null;
                var onLose = attempt < MaxRetries - 1 && _rng.NextDouble() < 0.5 ? DayExit.Retry : DayExit.Next;
                bool accept = _rng.NextDouble() < 0.5;
                var after = _rng.NextDouble() < 0.6 ? AutoSkill.Careful : AutoSkill.Careless;
                bool early = _rng.NextDouble() < 0.15;
                bool bonus = _rng.NextDouble() < 0.3;
                return new AttemptPlan(careful ? AutoSkill.Careful : AutoSkill.Careless, careful ? null : way, onLose, accept, after, early, bonus);
            }
        }
    }
}
