using System.Diagnostics.CodeAnalysis;
namespace Engine;

[SuppressMessage("Naming", "CA1720", Justification = "hair lengths, not types")]
public enum HairStyle { None, Short, Long, Ponytail, Bun, Spiky, Mohawk }

/// <summary>How a puppet looks: colours of skin and clothes, hair, an optional shirt number, face mask and scale.</summary>
public sealed class PuppetLook
{
    public string Name = "Puppet";
    public Color Skin = new(0.94f, 0.78f, 0.64f);
    public Color Shirt = new(0.55f, 0.57f, 0.62f);
    public Color Trousers = new(0.4f, 0.42f, 0.48f);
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
}
