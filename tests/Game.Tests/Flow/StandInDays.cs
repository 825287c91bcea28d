using System.Runtime.CompilerServices;
using Engine;
using Game;

namespace Game.Tests.Flow;

/// <summary>The host's tests drive every day through the stand-in day's Win and Lose buttons, so in this test
/// assembly day 1 is the stand-in until a test asks for the real red-light day (see RedLight/RedDay).</summary>
internal static class StandInDays
{
    public static readonly Func<Template> StandIn = () => PlaceholderTemplates.Day(0);

    [ModuleInitializer]
    internal static void UseStandInForDayOne() => StageCatalog.HideNSeek = StandIn;
}
