/*
 * Fills the scenery node with the surroundings of the candies: the room and its table first, then
 * the people. Build calls BuildRoom, which ends by calling BuildTable, and then BuildPeople, whose
 * animator, blood node, contestants node and rifle it passes on to the manager and the shot
 * callback. The methods only create nodes and components under the node they are given. Positions
 * are literal coordinates, except that the table's heights follow TableTop and the people's sizes
 * follow PeopleScale.
 */
using System.Numerics;
using Engine;
using Game;

// recipes and scene data: each array is built once, where it is used
#pragma warning disable CA1861

namespace CutCandy;

/// <summary>The workshop: a tiled floor between striped walls hung with giant lollipops, a sign on the far wall,
/// the long table under the four boxes, the player at the near side, the other contestants round the table and
/// four guards (two at the far wall, two behind the player).</summary>
public static partial class CandyScene
{
    private static readonly Color FloorA = new(0.98f, 0.9f, 0.82f);
    private static readonly Color FloorB = new(0.93f, 0.76f, 0.7f);
    private static readonly Color WallSide = new(0.74f, 0.86f, 0.96f);
    private static readonly Color WallEnd = new(0.98f, 0.78f, 0.84f);
    private static readonly Color Cloth = new(0.96f, 0.96f, 0.98f);
    private static readonly Color ClothHem = new(0.9f, 0.32f, 0.48f);

    /// <summary>
    /// Stripes, lollipops and the sign are children of the node that Walls returns, so they follow
    /// it if it is moved or hidden; tiles and table hang directly under the scenery.
    /// </summary>
    private static void BuildRoom(Node scenery)
    {
        // floor in big tiles, and the walls
        SceneKit.Ground(scenery, new Vector2(0, -4f), new Vector2(14, 32), FloorA);
        var tile = new Material(FloorB);
        // Tiles are 2 wide and centred on even coordinates, so x from -3 to 3 covers -7 to 7, the
        // floor's full width of 14. The parity test leaves every second square bare to show
        // FloorA, and it also holds for negative sums: -3 & 1 is 1. The 0.004 lift keeps the tiles
        // from flickering against the floor.
        for (int x = -3; x <= 3; x++)
            for (int z = -10; z <= 5; z++)
                if (((x + z) & 1) == 0)
                    SceneKit.Decal(scenery, $"Tile{x}_{z}", new Vector3(x * 2f, 0.004f, z * 2f), new Vector2(2f, 2f), tile);
        var walls = SceneKit.Walls(scenery, new Vector2(0, -4f), new Vector2(14, 32), 7f, new Material(WallSide), new Material(WallEnd));
        var stripe = new Material(new Color(1f, 1f, 1f));
        // Stripe centres run from z = -18 to -18 + 7 * 4 = 10. Each is 7 high and centred at 3.5,
        // which matches the wall height given above.
        for (int i = 0; i < 8; i++)
        {
            float z = -18f + i * 4f;
            Shape3(walls, "StripeL" + i, Shape.Cube, new Vector3(-6.48f, 3.5f, z), new Vector3(0.05f, 7f, 0.8f), stripe);
            Shape3(walls, "StripeR" + i, Shape.Cube, new Vector3(6.48f, 3.5f, z), new Vector3(0.05f, 7f, 0.8f), stripe);
        }

        // giant lollipops on the walls
        var pops = new (Vector3 pos, float yaw, Color c)[]
        {
            (new Vector3(-6.4f, 3.8f, 6f), 90f, new Color(0.98f, 0.45f, 0.55f)),
            (new Vector3(6.4f, 3.8f, 6f), -90f, new Color(0.45f, 0.78f, 0.98f)),
            (new Vector3(-6.4f, 3.8f, -6f), 90f, new Color(0.98f, 0.82f, 0.3f)),
            (new Vector3(6.4f, 3.8f, -6f), -90f, new Color(0.55f, 0.88f, 0.5f)),
            (new Vector3(-3.6f, 4.4f, 11.9f), 180f, new Color(0.75f, 0.55f, 0.95f)),
            (new Vector3(3.6f, 4.4f, 11.9f), 180f, new Color(0.98f, 0.6f, 0.3f)),
        };
        var stick = new Material(new Color(0.98f, 0.98f, 0.96f));
        for (int i = 0; i < pops.Length; i++)
        {
            var (pos, yaw, c) = pops[i];
            // The yaw turns local +z into the room: 90 on the left wall, -90 on the right, 180 on
            // the far one. Parts with a larger local z therefore stand nearer the viewer.
            var pop = new Node("Lollipop" + i, walls) { LocalPosition = pos, LocalRotation = MathUtil.Euler(0, yaw, 0) };
            Shape3(pop, "Stick", Shape.Cylinder, new Vector3(0, -1.6f, 0), new Vector3(0.14f, 2.2f, 0.14f), stick);
            // A cylinder's axis is its y, so 90 degrees about x turns the round face outwards.
            // Swirl and Centre are smaller discs set further forward, so none hides the one in
            // front of it.
            Shape3(pop, "Candy", Shape.Cylinder, new Vector3(0, 0, 0), new Vector3(1.8f, 0.18f, 1.8f), c, new Vector3(90, 0, 0));
            Shape3(pop, "Swirl", Shape.Cylinder, new Vector3(0, 0, 0.1f), new Vector3(1.1f, 0.04f, 1.1f), new Color(1f, 1f, 1f), new Vector3(90, 0, 0));
            Shape3(pop, "Centre", Shape.Cylinder, new Vector3(0, 0, 0.12f), new Vector3(0.55f, 0.04f, 0.55f), c, new Vector3(90, 0, 0));
        }

        // the sign over the far wall, read from the table
        var sign = new Node("Sign", walls) { LocalPosition = new Vector3(0, 5.6f, 11.85f) };
        // The sign is not turned, so its room side is local -z. The board fills z 0 to 0.1 and the
        // text at -0.02 floats just before it; with the two swapped the board would cover the
        // letters.
        Shape3(sign, "Board", Shape.Cube, new Vector3(0, 0, 0.05f), new Vector3(5.4f, 1.2f, 0.1f), new Color(0.35f, 0.18f, 0.42f));
        var label = new Node("Text", sign) { LocalPosition = new Vector3(0, 0, -0.02f) };
        label.AddComponent(new TextLabel { Text = "SWEET CUT", Size = 0.7f, Color = new Color(1f, 0.85f, 0.35f), FaceCamera = false });

        BuildTable(scenery);
    }

    /// <summary>
    /// Heights are measured down from TableTop, which also places the resting needle, so the table
    /// and that needle shift together when it changes.
    /// </summary>
    private static void BuildTable(Node scenery)
    {
        var table = new Node("Table", scenery);
        // Centred half its thickness below TableTop, so the upper face lies exactly at 1.2 and the
        // underside at 1.12.
        Shape3(table, "Top", Shape.Cube, new Vector3(0, TableTop - 0.04f, 0), new Vector3(4.2f, 0.08f, 3.2f), Cloth);
        // Each hem spans 0.91 to 1.13 in height, overlapping the slab by 0.01 so that no gap shows
        // beneath its edge.
        Shape3(table, "HemFront", Shape.Cube, new Vector3(0, TableTop - 0.18f, -1.61f), new Vector3(4.22f, 0.22f, 0.02f), ClothHem);
        Shape3(table, "HemBack", Shape.Cube, new Vector3(0, TableTop - 0.18f, 1.61f), new Vector3(4.22f, 0.22f, 0.02f), ClothHem);
        Shape3(table, "HemLeft", Shape.Cube, new Vector3(-2.11f, TableTop - 0.18f, 0), new Vector3(0.02f, 0.22f, 3.22f), ClothHem);
        Shape3(table, "HemRight", Shape.Cube, new Vector3(2.11f, TableTop - 0.18f, 0), new Vector3(0.02f, 0.22f, 3.22f), ClothHem);
        var leg = new Material(new Color(0.55f, 0.36f, 0.24f));
        for (int i = 0; i < 4; i++)
        {
            // Parity picks the side and i < 2 the near pair: 0 is (-1.9, -1.4), 3 is (1.9, 1.4).
            // Legs are 1.12 high and centred at 0.56, reaching from the floor to the slab's
            // underside.
            float x = i % 2 == 0 ? -1.9f : 1.9f, z = i < 2 ? -1.4f : 1.4f;
            Shape3(table, "Leg" + i, Shape.Cube, new Vector3(x, (TableTop - 0.08f) / 2f, z), new Vector3(0.12f, TableTop - 0.08f, 0.12f), leg);
        }
    }

    /// <summary>The player (its animator), the blood of the shot, the other contestants (one node) and the rifle
    /// of the guard who fires.</summary>
    private static (Animator player, Node blood, Node others, Gun shooter) BuildPeople(Node scenery)
    {
        // The fixed seed gives the same crowd on each build. Contestants share this one sequence,
        // so an added, removed or reordered draw changes the looks of those after it.
        var rnd = new Random(23);
        var playerLook = ContestantLooks.Player();
        playerLook.HairStyle = HairStyle.Short;
        playerLook.Hair = ContestantLooks.Hairs[1];
        playerLook.Scale = PeopleScale;
        var player = PuppetBuilder.Build(playerLook);
        player.Name = "Player";
        player.SetParent(scenery, false);
        player.LocalPosition = new Vector3(-0.35f, 0, -2.6f);
        player.AddComponent(new BlobShadow { Radius = 0.5f });
        var tag = new Node("Tag", player) { LocalPosition = new Vector3(0, 2.55f, 0) };
        tag.AddComponent(new TextLabel { Text = "YOU", Size = 0.22f, Color = new Color(1f, 0.88f, 0.2f) });
        var bloodNode = new Node("Blood", player) { LocalPosition = new Vector3(0, 1.45f, 0.1f) };
        GameEffects.Blood(bloodNode, playOnAwake: true);

        var others = new Node("OtherContestants", scenery);
        var spots = new (Vector3 pos, float yaw, string state)[]
        {
            (new Vector3(-1.4f, 0, 2.55f), 180f, "Idle1"),
            (new Vector3(0.1f, 0, 2.65f), 180f, "Idle3"),
            (new Vector3(1.5f, 0, 2.5f), 175f, "Look"),
            (new Vector3(-2.8f, 0, 0.2f), 90f, "Idle4"),
            (new Vector3(2.8f, 0, -0.3f), -90f, "Idle2"),
            (new Vector3(1.1f, 0, -2.55f), 0f, "Scared"),
        };
        for (int i = 0; i < spots.Length; i++)
        {
            var (pos, yaw, state) = spots[i];
            // The first argument falls in 100 to 399, and nothing here stops two contestants from
            // drawing the same one.
            var look = ContestantLooks.Contestant(100 + rnd.Next(300), rnd);
            look.Shirt = ContestantLooks.Tracksuit;
            look.Trousers = ContestantLooks.Tracksuit;
            // The factor runs from 0.96 to just under 1.04, giving scales of about 1.2 to 1.3.
            look.Scale = PeopleScale * (0.96f + 0.08f * (float)rnd.NextDouble());
            var p = PuppetBuilder.Build(look);
            p.SetParent(others, false);
            p.LocalPosition = pos;
            p.LocalRotation = MathUtil.Euler(0, yaw, 0);
            p.AddComponent(new BlobShadow { Radius = 0.5f });
            p.AddComponent(new GuardPose { animator = p.GetComponent<Animator>(), state = state });
        }

        var places = new[]
        {
            new GuardPlace(new Vector3(-3.4f, 0, 5f), 200f),
            new GuardPlace(new Vector3(3.4f, 0, 5f), 160f),
            new GuardPlace(new Vector3(-2.4f, 0, -5.6f), 20f),
            new GuardPlace(new Vector3(2.4f, 0, -5.6f), -20f),
        };
        var guns = SceneKit.Guards(scenery, places, i =>
        {
            var g = ContestantLooks.Guard(i);
            // Comes to 1.3125, a little above the largest contestant.
            g.Scale = PeopleScale * 1.05f;
            return g;
        }, new Color(0.85f, 0.35f, 0.5f));
        // the day plays the shot's sound itself; the rifle only flashes
        var shooter = guns[2];
        // ShotFired in Build fires this rifle through OnActive. It is picked by index, so keep the
        // order of the places in mind when editing them; fewer than three guns would throw here.
        shooter.source = null;
        return (player.GetComponent<Animator>()!, bloodNode, others, shooter);
    }
}
