namespace Game;

/// <summary>In which order a lost day is written into the season: the defeat list first (red light, candy,
/// the marble games) or the host's roll-back first (tug of war, the glass bridge).</summary>
public enum LeaveOrder { DefeatListFirst, HostFirst }

/// <summary>The result of one visit of a day, wired to <see cref="RoundFlow"/>: the defeat flag (true while
/// the day counts as lost, kept across retries until the next result), the win and lose events, and leaving
/// the day from its win or lose screen in the day's order. One per day instance.</summary>
public sealed class DayOutcome
{
    public readonly int Stage;
    public readonly LeaveOrder Order;
    private bool _rolledBack;

    public DayOutcome(int stage, LeaveOrder order = LeaveOrder.DefeatListFirst)
    {
        Stage = stage;
        Order = order;
    }

    public bool IsDefeat { get; private set; }

    /// <summary>The day is won: the flag is cleared and "Seasion_{0}_{1}_win" sent.</summary>
    public void Won()
    {
        IsDefeat = false;
        RoundFlow.LogWin();
    }

    /// <summary>The day is lost for good (the lose screen is due): the flag is set and "Seasion_{0}_{1}_lose" sent.</summary>
    public void Lost()
    {
        IsDefeat = true;
        RoundFlow.LogLose();
    }

    /// <summary>Next, from the win screen or the lose screen: the flag decides how the day is left.</summary>
    public void Leave()
    {
        if (!IsDefeat) RoundFlow.LeaveWonDay();
        else if (Order == LeaveOrder.HostFirst) RoundFlow.LeaveLostDayHostFirst(Stage, ref _rolledBack);
        else RoundFlow.LeaveLostDay(Stage, ref _rolledBack);
    }
}
