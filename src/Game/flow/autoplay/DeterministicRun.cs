using Engine;
using plexon.sdk;

namespace Game;

/// <summary>Makes a run repeat itself exactly: the same seed gives the same frames, the same decisions and the same
/// event log. The world's random source comes from the seed; this pins what the seed does not reach: the SDK's
/// clock starts at a fixed moment in UTC (it otherwise starts from the wall clock, which moves the ads' daily caps
/// and intervals, the new-day checks and every event's time stamp), and work handed to other threads is waited
/// for each frame, so its result arrives on the same frame every time. Call it on the new, empty world, before the
/// scene is built (<see cref="GameBoot.CreateWorld"/>'s prepare).</summary>
public static class DeterministicRun
{
    /// <summary>Where the SDK's clock starts: Monday 5 January 2026, 09:00 UTC.</summary>
    public static readonly long StartMs = new DateTimeOffset(2026, 1, 5, 9, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        SdkClock.TimeZone = TimeZoneInfo.Utc;
        SdkClock.Set(StartMs);
        MainThreadDispatcher.AwaitHandovers = true;
    }
}
