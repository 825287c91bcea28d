namespace Engine;

public enum HairStyle { None, Short, Long, Ponytail, Bun, Spiky, Mohawk }

/// <summary>How a puppet looks: colours of skin and clothes, hair, an optional shirt number, face mask and scale.</summary>
public sealed class PuppetLook
{
    public string Name = "Puppet";
    public Color Skin = new(0.94f, 0.78f, 0.64f);
    public Color Shirt = new(0.13f, 0.52f, 0.45f);
    public Color Trousers = new(0.13f, 0.52f, 0.45f);
    public Color Shoe = new(0.95f, 0.95f, 0.95f);
    public Color Hair = new(0.2f, 0.13f, 0.08f);
    public HairStyle HairStyle = HairStyle.Short;
    /// <summary>Text of the badge on the chest and back; no badge when null or empty.</summary>
    public string? Number;
    public Color NumberColor = Color.Black;
    public Color BadgeColor = Color.White;
    /// <summary>A flat mask over the face (the guards' look); none when null.</summary>
    public Color? Mask;
    /// <summary>Overall size; 1 is about 1.8 units tall.</summary>
    public float Scale = 1f;

    public PuppetLook Clone() => (PuppetLook)MemberwiseClone();

    private static readonly Color[] Skins =
    {
        new(0.98f, 0.84f, 0.72f), new(0.94f, 0.76f, 0.6f), new(0.84f, 0.64f, 0.47f),
        new(0.68f, 0.48f, 0.33f), new(0.5f, 0.34f, 0.22f), new(0.36f, 0.24f, 0.16f),
    };

    private static readonly Color[] Hairs =
    {
        new(0.08f, 0.06f, 0.05f), new(0.22f, 0.14f, 0.08f), new(0.45f, 0.3f, 0.15f),
        new(0.85f, 0.7f, 0.4f), new(0.6f, 0.25f, 0.1f), new(0.55f, 0.55f, 0.55f),
    };

    /// <summary>A contestant in the green tracksuit with a white shirt number; skin and hair drawn from <paramref name="rng"/>.</summary>
    public static PuppetLook Contestant(int number, Random? rng = null)
    {
        rng ??= Random.Shared;
        var styles = new[] { HairStyle.Short, HairStyle.Short, HairStyle.Long, HairStyle.Ponytail, HairStyle.Bun, HairStyle.Spiky, HairStyle.Mohawk, HairStyle.None };
        return new PuppetLook
        {
            Name = "Contestant" + number,
            Skin = Skins[rng.Next(Skins.Length)],
            Hair = Hairs[rng.Next(Hairs.Length)],
            HairStyle = styles[rng.Next(styles.Length)],
            Number = number.ToString("000"),
        };
    }

    /// <summary>A guard: pink overalls, black boots and a black face mask.</summary>
    public static PuppetLook Guard() => new()
    {
        Name = "Guard",
        Shirt = new(0.9f, 0.25f, 0.45f),
        Trousers = new(0.9f, 0.25f, 0.45f),
        Shoe = new(0.08f, 0.08f, 0.08f),
        Hair = new(0.9f, 0.25f, 0.45f),
        HairStyle = HairStyle.Short,
        Mask = new Color(0.06f, 0.06f, 0.06f),
    };
}
