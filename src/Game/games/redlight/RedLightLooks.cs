/*
 * Supplies fixed tables for dressing the crowd: a list of names, a set of small flag meshes and a
 * flat list of hair colours. The flags are built on first use by three local helpers that append
 * to one list, so the order of the calls in BuildFlags is the order of the array. HairColors
 * builds a new array on each call, while Flags hands out the same one.
 */
using System.Numerics;
using Engine;
using Game;

namespace HideAndSeek;

/// <summary>The dressing of the red-light crowd: names, flag pictures and hair colours.</summary>
public static class RedLightLooks
{
    /// <summary>Names made up for this game's crowd (coined, so none belongs to anybody's story).</summary>
    public static readonly string[] Names =
    {
        "Abrin", "Belvo", "Cadrin", "Dovika", "Eskel", "Fennic", "Gorrit", "Halvi", "Ilmo", "Jossa",
        "Kepra", "Lunet", "Morro", "Nessi", "Obrin", "Pelka", "Quenno", "Rulla", "Sivo", "Tamsk",
        "Ulvie", "Vorra", "Wessel", "Xanto", "Yelka", "Zibbo", "Ardi", "Brisa", "Corvo", "Dalka",
        "Emmik", "Fiora", "Gundel", "Hobb", "Irsa", "Jotto", "Kalvi", "Lirra", "Mabbo", "Norri",
        "Ottla", "Pruno", "Rikka", "Selvo", "Tildo", "Umber", "Vessa", "Wobbin", "Yarro", "Zenka",
        "Brumo", "Cindro", "Dessly", "Frenna", "Goby", "Hollin", "Marel", "Pippo", "Runa", "Tobbe",
    };

    /// <summary>
    /// Null until Flags is first read; after that the same array is shared by its readers, so
    /// changing an element changes it for them all.
    /// </summary>
    private static Mesh[]? _flags;
    /// <summary>Flag pictures: small quads facing -Z in stripes of colour, about 0.3 x 0.2.</summary>
    public static Mesh[] Flags => _flags ??= BuildFlags();

    private static Color C(string hex) => Color.Hex(hex);

    private static Mesh[] BuildFlags()
    {
        var list = new List<Mesh>();
        void Vertical(string name, params string[] cols)
        {
            var pieces = new List<MeshKit.Piece>();
            // Strips share the 0.3 width equally, starting from the lowest X. Three colours give
            // strips 0.1 wide centred at -0.1, 0 and 0.1.
            float w = 0.3f / cols.Length;
            for (int i = 0; i < cols.Length; i++)
                pieces.Add(new(Shape.Quad, new(-0.15f + w * (i + 0.5f), 0, 0), new(w, 0.2f, 1), default, C(cols[i])));
            list.Add(MeshKit.Combine(name, pieces.ToArray()));
        }
        void Horizontal(string name, params string[] cols)
        {
            var pieces = new List<MeshKit.Piece>();
            // Strips share the 0.2 height from the top down, so the first colour is the uppermost.
            // Two colours give strips 0.1 high centred at 0.05 and -0.05.
            float h = 0.2f / cols.Length;
            for (int i = 0; i < cols.Length; i++)
                pieces.Add(new(Shape.Quad, new(0, 0.1f - h * (i + 0.5f), 0), new(0.3f, h, 1), default, C(cols[i])));
            list.Add(MeshKit.Combine(name, pieces.ToArray()));
        }
        // The disc is a sphere flattened to 0.002 and set 0.004 towards -Z, the side the quad
        // faces; in the same plane as the field the two would flicker or hide each other.
        void Disc(string name, string field, string disc)
        {
            list.Add(MeshKit.Combine(name,
                new MeshKit.Piece(Shape.Quad, new(0, 0, 0), new(0.3f, 0.2f, 1), default, C(field)),
                new MeshKit.Piece(Shape.Sphere, new(0, 0, -0.004f), new(0.11f, 0.11f, 0.002f), default, C(disc))));
        }
        Vertical("france", "#0055A4", "#FFFFFF", "#EF4135");
        Vertical("italy", "#009246", "#FFFFFF", "#CE2B37");
        Vertical("ireland", "#169B62", "#FFFFFF", "#FF883E");
        Vertical("belgium", "#000000", "#FDDA24", "#EF3340");
        Vertical("nigeria", "#008751", "#FFFFFF", "#008751");
        Horizontal("germany", "#000000", "#DD0000", "#FFCE00");
        Horizontal("netherlands", "#AE1C28", "#FFFFFF", "#21468B");
        Horizontal("russia", "#FFFFFF", "#0039A6", "#D52B1E");
        Horizontal("austria", "#ED2939", "#FFFFFF", "#ED2939");
        Horizontal("ukraine", "#0057B7", "#FFD700");
        Horizontal("poland", "#FFFFFF", "#DC143C");
        // Strips are equal in height, so a double-height band is made by repeating its colour:
        // four strips of 0.05 give a 0.1 yellow band on top.
        Horizontal("colombia", "#FCD116", "#FCD116", "#003893", "#CE1126");
        Horizontal("hungary", "#CD2A3E", "#FFFFFF", "#436F4D");
        Disc("japan", "#FFFFFF", "#BC002D");
        Disc("bangladesh", "#006A4E", "#F42A41");
        Disc("korea", "#FFFFFF", "#0047A0");
        return list.ToArray();
    }

    /// <summary>Three hair colours per hair shape, in the order of <see cref="HairLibrary.Meshes"/>.</summary>
    public static Color[] HairColors()
    {
        var l = new List<Color>();
        // Ids and shades both count from 1, so a colour sits at (id - 1) * 3 + (v - 1): id 2 with
        // shade 3 is at index 5. Swapping the loops would break that match with the meshes.
        for (int id = 1; id <= HairLibrary.Count; id++)
            for (int v = 1; v <= 3; v++) l.Add(HairLibrary.Shade(id, v));
        return l.ToArray();
    }
}
