using System.Globalization;
using Engine;

namespace Game;

/// <summary>How the people of the games look, in the game's own sports-day colours: contestants in cobalt
/// tracksuits with a shirt number from 1 to 100 (the crowd the counter counts), the player in a tangerine top
/// that stands out of the crowd, and the stewards in plum overalls with a mustard visor. Skin and hair are
/// drawn from the given random source.</summary>
public static class ContestantLooks
{
    public static readonly Color[] Skins =
    {
        new(0.98f, 0.84f, 0.72f), new(0.94f, 0.76f, 0.6f), new(0.84f, 0.64f, 0.47f),
        new(0.68f, 0.48f, 0.33f), new(0.5f, 0.34f, 0.22f), new(0.36f, 0.24f, 0.16f),
    };

    public static readonly Color[] Hairs =
    {
        new(0.08f, 0.06f, 0.05f), new(0.22f, 0.14f, 0.08f), new(0.45f, 0.3f, 0.15f),
        new(0.85f, 0.7f, 0.4f), new(0.6f, 0.25f, 0.1f), new(0.55f, 0.55f, 0.55f),
    };

    private static readonly HairStyle[] Styles =
    {
        HairStyle.Short, HairStyle.Short, HairStyle.Long, HairStyle.Ponytail, HairStyle.Bun, HairStyle.Spiky, HairStyle.Mohawk, HairStyle.None,
    };

    /// <summary>The contestants' tracksuit: cobalt blue.</summary>
    public static readonly Color Tracksuit = new(0.17f, 0.33f, 0.8f);
    /// <summary>The player's top: tangerine, the one warm shirt in a blue crowd.</summary>
    public static readonly Color PlayerTop = new(0.97f, 0.55f, 0.13f);
    /// <summary>The shirt badge: cream with navy digits.</summary>
    public static readonly Color Badge = new(0.99f, 0.96f, 0.88f);
    public static readonly Color BadgeInk = new(0.1f, 0.12f, 0.3f);
    /// <summary>The stewards: plum overalls, a darker hood, a mustard visor.</summary>
    public static readonly Color StewardSuit = new(0.4f, 0.2f, 0.46f);
    public static readonly Color StewardHood = new(0.25f, 0.12f, 0.3f);
    public static readonly Color StewardVisor = new(0.96f, 0.74f, 0.18f);

    /// <summary>Shirt numbers run from 1 to this: the crowd the red-light counter starts from.</summary>
    public const int CrowdNumbers = 100;

    /// <summary>The shirt number of the player.</summary>
    public const string PlayerNumber = "77";

    /// <summary>The numbers 1 to <see cref="CrowdNumbers"/> without the player's, each dealt once before any
    /// comes round again, so a crowd of fewer than a hundred wears no number twice.</summary>
    private static readonly List<int> _deck = new();
    static ContestantLooks() { World.RegisterReset(() => { lock (_deck) _deck.Clear(); }); }

    /// <summary>The next shirt number of the deck (shuffled with <paramref name="rng"/> whenever it runs out).</summary>
    public static int NextShirtNumber(Random rng)
    {
        lock (_deck)
        {
            if (_deck.Count == 0)
            {
                int player = int.Parse(PlayerNumber, CultureInfo.InvariantCulture);
                for (int i = 1; i <= CrowdNumbers; i++) if (i != player) _deck.Add(i);
                for (int i = _deck.Count - 1; i > 0; i--) { int j = rng.Next(i + 1); (_deck[i], _deck[j]) = (_deck[j], _deck[i]); }
            }
            int n = _deck[^1];
            _deck.RemoveAt(_deck.Count - 1);
            return n;
        }
    }

    private static string Shirt(int number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>A contestant in the tracksuit with shirt number <paramref name="number"/>, built-in hair of a random style.</summary>
    public static PuppetLook Contestant(int number, Random? rng = null)
    {
        rng ??= Random.Shared;
        return new PuppetLook
        {
            Name = "Contestant" + number,
            Skin = Skins[rng.Next(Skins.Length)],
            Hair = Hairs[rng.Next(Hairs.Length)],
            HairStyle = Styles[rng.Next(Styles.Length)],
            Shirt = Tracksuit,
            Trousers = Tracksuit,
            Number = Shirt(number),
            BadgeColor = Badge,
            NumberColor = BadgeInk,
        };
    }

    /// <summary>A contestant whose hair is a separate piece (the day puts one on the puppet's hair node);
    /// <paramref name="model"/> 0 to 3 varies height and shoes.</summary>
    public static PuppetLook BareHeadedContestant(int model, Random rng) => new()
    {
        Name = "Contestant",
        Skin = Skins[rng.Next(Skins.Length)],
        Shirt = Tracksuit,
        Trousers = Tracksuit,
        HairStyle = HairStyle.None,
        Number = Shirt(NextShirtNumber(rng)),
        BadgeColor = Badge,
        NumberColor = BadgeInk,
        Scale = model switch { 1 => 1.06f, 2 => 0.94f, _ => 1.0f },
        Shoe = model == 3 ? new Color(0.2f, 0.2f, 0.22f) : new Color(0.95f, 0.95f, 0.95f),
    };

    /// <summary>The player: the tangerine top over the cobalt trousers, number <see cref="PlayerNumber"/>,
    /// hair as a separate piece.</summary>
    public static PuppetLook Player() => new()
    {
        Name = "Player",
        Skin = new Color(0.94f, 0.78f, 0.64f),
        Shirt = PlayerTop,
        Trousers = Tracksuit,
        HairStyle = HairStyle.None,
        Number = PlayerNumber,
        BadgeColor = Badge,
        NumberColor = BadgeInk,
    };

    /// <summary>A steward (the days' armed guards): plum overalls and hood, dark boots, a mustard visor
    /// over the face.</summary>
    public static PuppetLook Guard(int index = 0) => new()
    {
        Name = "Guard" + index,
        Skin = new Color(0.9f, 0.75f, 0.62f),
        Shirt = StewardSuit,
        Trousers = StewardSuit * 0.85f,
        Shoe = new Color(0.14f, 0.1f, 0.12f),
        // the hood over the head, the visor over the face
        Hair = StewardHood,
        HairStyle = HairStyle.Long,
        Mask = StewardVisor,
        Scale = 1.05f,
    };
}
