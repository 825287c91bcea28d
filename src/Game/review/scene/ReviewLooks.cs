/*
 * Holds the road game's palette as shared read-only colours, with two small factories that turn a
 * colour into a material. Components run from 0 to 1 in red, green, blue order, with an optional
 * fourth for opacity. Glow and Flat build a new material on each call, so changing one result
 * leaves the others alone.
 */
using Engine;

namespace FR;

/// <summary>Colours and materials of the road game: a bright candy-coloured road over green fields or a warm canyon,
/// gold coins, glowing energy bolts, striped barriers and dark spiked traps.</summary>
public static class ReviewLooks
{
    public static readonly Color Road = new(0.55f, 0.64f, 0.98f);
    public static readonly Color RoadAlt = new(0.62f, 0.7f, 1f);
    public static readonly Color RoadSide = new(0.38f, 0.44f, 0.82f);
    public static readonly Color Lane = new(1f, 1f, 1f);
    public static readonly Color Curb = new(0.95f, 0.35f, 0.45f);
    /// <summary>
    /// Equal to Lane but a separate entry, so either can be recoloured without touching the other.
    /// </summary>
    public static readonly Color CurbAlt = new(1f, 1f, 1f);
    public static readonly Color Rail = new(1f, 0.8f, 0.25f);
    public static readonly Color Gold = new(1f, 0.8f, 0.15f);
    public static readonly Color Energy = new(0.25f, 0.95f, 1f);
    public static readonly Color Barrier = new(1f, 0.55f, 0.1f);
    public static readonly Color BarrierStripe = new(0.15f, 0.12f, 0.2f);
    public static readonly Color Trap = new(0.3f, 0.28f, 0.36f);
    public static readonly Color Spike = new(0.85f, 0.87f, 0.92f);
    public static readonly Color Danger = new(0.95f, 0.2f, 0.25f);
    public static readonly Color Spring = new(0.2f, 0.85f, 0.45f);
    public static readonly Color Gate = new(0.55f, 0.35f, 1f);
    public static readonly Color GateEnd = new(0.35f, 0.75f, 1f);
    public static readonly Color Wood = new(0.65f, 0.43f, 0.25f);
    public static readonly Color Metal = new(0.55f, 0.58f, 0.65f);
    /// <summary>
    /// The only entry that sets opacity, at 0.75.
    /// </summary>
    public static readonly Color Water = new(0.2f, 0.6f, 0.95f, 0.75f);
    public static readonly Color GoodGlow = new(0.35f, 1f, 0.45f);
    public static readonly Color BadGlow = new(0.75f, 0.25f, 0.95f);
    public static readonly Color Meadow = new(0.45f, 0.78f, 0.35f);
    public static readonly Color Canyon = new(0.9f, 0.66f, 0.42f);
    public static readonly Color ArenaFloor = new(0.95f, 0.82f, 0.55f);
    public static readonly Color ArenaRing = new(0.85f, 0.25f, 0.35f);

    /// <summary>
    /// Emits 45% of its own colour: Energy's blue of 1 gives an emission of 0.45.
    /// </summary>
    public static Material Glow(Color c) => new(c) { Emission = c * 0.45f };
    /// <summary>
    /// Unlit, so scene lights and shading do not alter the colour.
    /// </summary>
    public static Material Flat(Color c) => new(c) { Unlit = true };
}
