using System.Globalization;
using Engine;

namespace Game;

/// <summary>How the people of the games look: contestants in the tracksuit with a shirt number, the player,
/// and the hooded guards. Skin and hair are drawn from the given random source.</summary>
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

    /// <summary>The contestants' tracksuit.</summary>
    public static readonly Color Tracksuit = new(0.13f, 0.52f, 0.45f);

    /// <summary>The shirt number of the player.</summary>
    public const string PlayerNumber = "001";

    /// <summary>A contestant in the tracksuit with a white shirt number, built-in hair of a random style.</summary>
    public static PuppetLook Contestant(int number, Random? rng = null)
    {
        rng ??= Random.Shared;
        return new PuppetLook
        {
            Name = "Contestant" + number,
            Skin = Skins[rng.Next(Skins.Length)],
            Hair = Hairs[rng.Next(Hairs.Length)],
            HairStyle = Styles[rng.Next(Styles.Length)],
            Number = number.ToString("000", CultureInfo.InvariantCulture),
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
        Number = rng.Next(2, 400).ToString("000", CultureInfo.InvariantCulture),
        Scale = model switch { 1 => 1.06f, 2 => 0.94f, _ => 1.0f },
        Shoe = model == 3 ? new Color(0.2f, 0.2f, 0.22f) : new Color(0.95f, 0.95f, 0.95f),
    };

    /// <summary>The player: the tracksuit with a dark number, hair as a separate piece.</summary>
    public static PuppetLook Player() => new()
    {
        Name = "Player",
        Skin = new Color(0.94f, 0.78f, 0.64f),
        Shirt = Tracksuit,
        Trousers = Tracksuit,
        HairStyle = HairStyle.None,
        Number = PlayerNumber,
        NumberColor = new Color(0.1f, 0.1f, 0.1f),
    };

    /// <summary>A guard: black from hood to boots, a black mask over the face.</summary>
    public static PuppetLook Guard(int index = 0) => new()
    {
        Name = "Guard" + index,
        Skin = new Color(0.9f, 0.75f, 0.62f),
        Shirt = new Color(0.12f, 0.12f, 0.14f),
        Trousers = new Color(0.1f, 0.1f, 0.12f),
        Shoe = new Color(0.05f, 0.05f, 0.05f),
        // a black hood over the head, the mask over the face
        Hair = new Color(0.07f, 0.07f, 0.08f),
        HairStyle = HairStyle.Long,
        Mask = new Color(0.05f, 0.05f, 0.06f),
        Scale = 1.05f,
    };
}
