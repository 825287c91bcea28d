/*
 * Builds a running red-light day for each test, waits until the level holds contestants, then
 * reads badges, shirt materials and name labels from the live nodes. The expected colours, numbers
 * and names come from ContestantLooks and RedLightLooks, so a new shade needs no edit here, while
 * a clash between two of them, such as a low contrast or a repeated name, still fails.
 */
using System.Globalization;
using Engine;
using Game;
using HideAndSeek;

namespace Game.Tests.RedLight;

/// <summary>The crowd wears this game's own colours and numbers: cobalt tracksuits numbered 1 to 100 with no
/// number twice and none the player's, the player's tangerine top, the stewards' plum and mustard, and names
/// from the game's own list.</summary>
public class RedLightLooksTests
{
    /// <summary>
    /// Searches the runner's whole subtree and picks the badge by its node name; First throws if
    /// there is none, which also fails the test.
    /// </summary>
    private static string FrontNumber(Node runner) =>
        runner.GetComponentsInChildren<PuppetBadge>().First(b => b.Node.Name == "BadgeFront").Text;

    [Theory]
    [InlineData(1234)]
    [InlineData(99)]
    public void The_crowd_wears_numbers_one_to_a_hundred_once_each_and_never_the_players(int seed)
    {
        using var d = new RedDay(seed: seed);
        // While Instance is still null the comparison yields false, so the wait goes on instead of
        // throwing.
        Assert.True(d.Until(() => LevelManager.Instance?.allCharacter.Count > 0, 8f));
        var crowd = d.ActiveCrowd.ToList();
        // Guards the checks below, since Assert.All and the duplicate test would pass on an empty
        // list.
        Assert.True(crowd.Count >= 40, $"a crowd of {crowd.Count}");
        var numbers = crowd.Select(a => int.Parse(FrontNumber(a.Node), CultureInfo.InvariantCulture)).ToList();
        Assert.All(numbers, n => Assert.InRange(n, 1, ContestantLooks.CrowdNumbers));
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
        Assert.DoesNotContain(int.Parse(ContestantLooks.PlayerNumber, CultureInfo.InvariantCulture), numbers);
        Assert.Equal(ContestantLooks.PlayerNumber, FrontNumber(d.Player.Node));
        // the counter counts the same hundred
        Assert.Equal(ContestantLooks.CrowdNumbers, d.LM.PlayerCount);
    }

    [Fact]
    public void Tracksuits_the_players_top_and_the_stewards_come_from_one_palette()
    {
        using var d = new RedDay();
        Assert.True(d.Until(() => LevelManager.Instance?.allCharacter.Count > 0, 8f));
        foreach (var a in d.ActiveCrowd)
        {
            var p = a.Node.GetComponentInChildren<Puppet>()!;
            Assert.Equal(ContestantLooks.Tracksuit, p.ShirtMaterial!.Color);
            Assert.Equal(ContestantLooks.Tracksuit, p.TrousersMaterial!.Color);
        }
        var player = d.Player.Node.GetComponentInChildren<Puppet>()!;
        Assert.Equal(ContestantLooks.PlayerTop, player.ShirtMaterial!.Color);
        // the player's top stands out of the blue crowd
        Assert.True(Contrast.Ratio(ContestantLooks.PlayerTop, ContestantLooks.Tracksuit) > 2.5);

        // Stewards are told from the other puppets of the day by the prefix of their node names,
        // so renaming those nodes breaks this count.
        var stewards = d.Day.GetComponentsInChildren<Puppet>().Where(p => p.Node.Name.StartsWith("Guard", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, stewards.Count);
        Assert.All(stewards, s => Assert.Equal(ContestantLooks.StewardSuit, s.ShirtMaterial!.Color));
        Assert.Equal(ContestantLooks.StewardVisor, ContestantLooks.Guard().Mask);
    }

    [Fact]
    public void Contestants_are_named_from_the_games_own_list()
    {
        Assert.Equal(RedLightLooks.Names.Length, RedLightLooks.Names.Distinct().Count());
        using var d = new RedDay();
        Assert.True(d.Until(() => LevelManager.Instance?.allCharacter.Count > 0, 8f));
        var names = d.ActiveCrowd.Select(a => a.textMeshPro!.text).ToList();
        Assert.All(names, n => Assert.Contains(n, RedLightLooks.Names));
        // Two contestants may share a name; more than ten different ones is enough.
        Assert.True(names.Distinct().Count() > 10, "the crowd is not all one name");
    }
}
