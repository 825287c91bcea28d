/*
 * Supplies the field's prop arrangements as level templates. Layouts() makes a new array on each
 * call: P turns one row of numbers into a Prop, and Layout passes a set of rows, with its index
 * and the common palette, to SceneKit.PropLayout. Build calls it and gives the result to the
 * LevelManager as its levels. The rows lie between z -46 and z -8, ahead of the player's start at
 * z -57.
 */
using Engine;
using Game;
using static Game.PropKind;

namespace HideAndSeek;

/// <summary>The field layouts, a data table of props.</summary>
public static partial class RedLightScene
{
    /// <summary>
    /// The whole palette goes to SceneKit.PropLayout for each layout; the rows themselves name no
    /// colour.
    /// </summary>
    private static readonly Color[] PropColors =
    {
        new(0.72f, 0.52f, 0.32f), new(0.9f, 0.4f, 0.5f), new(0.4f, 0.65f, 0.85f), new(0.95f, 0.78f, 0.3f), new(0.55f, 0.78f, 0.5f),
    };

    /// <summary>The five field layouts: crates, barrels, pillars and low walls between the start and the line.</summary>
    public static Template[] Layouts() => new[]
    {
        Layout(0, new[]
        {
            P(Crate, -8, -42, 2, 2, 0), P(Crate, 9, -36, 2, 2, 10), P(Barrel, -11.5f, -30, 1.6f, 1.6f, 0),
            P(Crate, -14, -20, 2, 2, 25), P(Crate, 5, -22, 2.2f, 2.2f, 0), P(Barrel, 13, -14, 1.6f, 1.6f, 0),
            P(Crate, -5, -12, 2, 2, 15), P(LowWall, 11, -44, 4, 0.8f, 0), P(Barrel, -16, -46, 1.5f, 1.5f, 0),
        }),
        Layout(1, new[]
        {
            P(Crate, 0, -30, 2.2f, 2.2f, 0), P(LowWall, -8, -40, 5, 0.8f, 0), P(LowWall, 8, -40, 5, 0.8f, 0),
            P(Barrel, -13, -24, 1.6f, 1.6f, 0), P(Barrel, 13, -24, 1.6f, 1.6f, 0), P(Crate, -5, -15, 2, 2, 20),
            P(Crate, 6, -10, 2, 2, -15), P(Pillar, -15, -34, 1.4f, 1.4f, 0), P(Pillar, 15, -34, 1.4f, 1.4f, 0),
        }),
        Layout(2, new[]
        {
            P(Pillar, -12, -44, 1.4f, 1.4f, 0), P(Pillar, -4, -44, 1.4f, 1.4f, 0), P(Pillar, 4, -44, 1.4f, 1.4f, 0), P(Pillar, 12, -44, 1.4f, 1.4f, 0),
            P(Pillar, -8, -30, 1.4f, 1.4f, 0), P(Pillar, 0, -30, 1.4f, 1.4f, 0), P(Pillar, 8, -30, 1.4f, 1.4f, 0),
            P(Pillar, -12, -16, 1.4f, 1.4f, 0), P(Pillar, -4, -16, 1.4f, 1.4f, 0), P(Pillar, 4, -16, 1.4f, 1.4f, 0), P(Pillar, 12, -16, 1.4f, 1.4f, 0),
        }),
        Layout(3, new[]
        {
            P(LowWall, -10, -38, 12, 0.8f, 0), P(LowWall, 10, -26, 12, 0.8f, 0), P(LowWall, -9, -14, 10, 0.8f, 0),
            P(Barrel, 4, -44, 1.6f, 1.6f, 0), P(Barrel, -3, -20, 1.6f, 1.6f, 0), P(Crate, 14, -40, 2, 2, 30), P(Crate, 2, -8, 2, 2, 0),
        }),
        Layout(4, new[]
        {
            P(Crate, -3, -46, 2, 2, 45), P(Crate, 3, -38, 2, 2, 45), P(Crate, -3, -30, 2, 2, 45), P(Crate, 3, -22, 2, 2, 45), P(Crate, -3, -14, 2, 2, 45),
            P(Barrel, -12, -40, 1.6f, 1.6f, 0), P(Barrel, 12, -34, 1.6f, 1.6f, 0), P(Barrel, -12, -22, 1.6f, 1.6f, 0), P(Barrel, 12, -12, 1.6f, 1.6f, 0),
        }),
    };

    /// <summary>
    /// A row reads kind, x, z, w, d, yaw, without a height: P(LowWall, -8, -40, 5, 0.8f, 0) is
    /// placed at x -8, z -40 with no turn.
    /// </summary>
    private static Prop P(PropKind kind, float x, float z, float w, float d, float yaw) => new(kind, x, z, w, d, yaw);

    /// <summary>
    /// The index is used twice, in the name and as an argument, so index 2 gives "Layout2". In the
    /// table each index equals its place in the array.
    /// </summary>
    private static Template Layout(int index, Prop[] props) => SceneKit.PropLayout("Layout" + index, index, props, PropColors);
}
