/*
 * Lays out the roads by hand, one method for each. LayoutTemplate wraps a table entry in a
 * template whose factory creates the node, adds its ItemMap and RoadGuide, and lets the entry's
 * Build method place pieces and record guide points side by side. Positions are distances z along
 * the road and lanes x. Pieces and guide are not linked by code, so moving a hazard means moving
 * its guide point too.
 */
using System.Numerics;
using Engine;

namespace FR;

/// <summary>The road layouts. Each is a template with its <see cref="ItemMap"/> (length, rise, hard level) and its
/// <see cref="RoadGuide"/> (the safe lane at each hazard and the lanes that lose). Lanes are x = -4, 0 and 4.</summary>
public static partial class ReviewScene
{
    /// <summary>
    /// Length and Rise repeat by hand what Build lays down: the last floor of each layout ends at
    /// Length, and its height there is Rise. Change both together.
    /// </summary>
    public sealed record LayoutInfo(string Name, float Length, float Rise, int Hard, Action<Node, RoadGuide> Build);

    /// <summary>The layouts in the order the first levels play them; the first three are the start maps, all of them
    /// are drawn at random later.</summary>
    public static readonly LayoutInfo[] Layouts =
    {
        new("WarmUp", 230f, 0f, 1, WarmUp),
        new("SpringGaps", 230f, 0f, 1, SpringGaps),
        new("CableCrossing", 240f, 0f, 2, CableCrossing),
        new("SpeedLane", 260f, 0f, 2, SpeedLane),
        new("HillClimb", 230f, 4f, 2, HillClimb),
        new("SkyHop", 300f, 0f, 3, SkyHop),
        new("SplitPaths", 240f, 0f, 3, SplitPaths),
        new("SplashAlley", 230f, 0f, 3, SplashAlley),
    };

    /// <summary>
    /// Counts entries from the front of Layouts, so reordering the table changes which maps are
    /// start maps.
    /// </summary>
    public const int StartMaps = 3;

    public static Template LayoutTemplate(LayoutInfo info)
    {
        var t = new Template("Layout" + info.Name, () =>
        {
            var n = new Node("Layout" + info.Name);
            // Both components exist before Build runs, because Build writes its points straight
            // into the guide.
            n.AddComponent(new ItemMap { length = info.Length, lastPosY = info.Rise, hardLevel = info.Hard });
            var guide = n.AddComponent(new RoadGuide());
            info.Build(n, guide);
            // Puts the points in road order whatever order Build added them in. List.Sort is not
            // stable, so give points of one layout different z values, as they have now.
            guide.points.Sort((a, b) => a.Z.CompareTo(b.Z));
            return n;
        });
        // The level is also declared for the template itself, outside the factory, so it is on
        // record before any node has been built.
        LevelController.DeclareHardLevel(t, info.Hard);
        return t;
    }

    /// <summary>
    /// One point names the safe lane and at most one lane for each way of losing; null means none
    /// is given. In the layouts, spikes, stampers and spinners are entered as crash, barriers and
    /// fruit placed with false as weak, and missing ground as fall. Where two lanes lose in the
    /// same way just one is entered, as at z 213 of WarmUp, where spikes fill -4 and 0 and crash is
    /// 0.
    /// </summary>
    private static void G(RoadGuide g, float z, float safe, float? crash = null, float? fall = null, float? weak = null) =>
        g.points.Add(new GuidePoint(z, safe, crash, fall, weak));

    // ------------------------------------------------------------------ 1: warm-up (every hazard once)
    private static void WarmUp(Node n, RoadGuide g)
    {
        // The floor is left open from 150 to 158, and the drawbridge below spans exactly that gap;
        // its ends must follow the floor's.
        RoadPieces.Floor(n, 0f, 150f);
        RoadPieces.Floor(n, 158f, 230f);
        RoadProps(n, 0f, 30f, 62f, 112f, 168f, 222f);
        RoadPieces.Coins(n, 0f, 12f, 10);
        G(g, 40f, 0f);
        RoadPieces.Fruit(n, -4f, 52f, true, RoadPieces.Piece.Hat);
        RoadPieces.Fruit(n, 4f, 52f, false);
        G(g, 52f, -4f, weak: 4f);
        RoadPieces.Barrier(n, 0f, 78f);
        RoadPieces.Barrier(n, 4f, 78f);
        G(g, 78f, -4f, weak: 0f);
        RoadPieces.Coins(n, -4f, 84f, 6);
        G(g, 100f, -4f);
        RoadPieces.Coins(n, 0f, 106f, 1);
        // Five bolts at z 108 to 120 lie in the middle lane, and the guide point at 120 holds that
        // lane to the last of them.
        for (int i = 0; i < 5; i++) RoadPieces.EnergyBolt(n, 0f, 108f + i * 3f);
        G(g, 120f, 0f);
        RoadPieces.Stamper(n, 4f, 130f);
        RoadPieces.Barrier(n, -4f, 130f);
        G(g, 130f, 0f, crash: 4f, weak: -4f);
        RoadPieces.Drawbridge(n, 150f, 158f, -4f);
        // The point comes 7 before the gap, so the change to lane -4 is made on solid floor; in
        // lane 4 the player would fall.
        G(g, 143f, -4f, fall: 4f);
        RoadPieces.Coins(n, 0f, 162f, 10);
        G(g, 190f, 0f);
        RoadPieces.Fruit(n, -4f, 200f, false);
        RoadPieces.Fruit(n, 0f, 200f, false);
        RoadPieces.Fruit(n, 4f, 200f, true, RoadPieces.Piece.Vest);
        G(g, 200f, 4f, weak: 0f);
        RoadPieces.Spikes(n, -4f, 213f);
        RoadPieces.Spikes(n, 0f, 213f);
        G(g, 213f, 4f, crash: 0f);
        RoadPieces.Coins(n, 4f, 218f, 4);
        // As in the other layouts, the last guide point lies 1 before the end of the road.
        G(g, 229f, 0f);
    }

    // ------------------------------------------------------------------ 2: springboards over pits
    private static void SpringGaps(Node n, RoadGuide g)
    {
        // The floor breaks at 44 to 52 and 114 to 126. Each gap has a pit of the same extent and a
        // springboard 3 before its edge, so the three calls move together.
        RoadPieces.Floor(n, 0f, 44f);
        RoadPieces.Floor(n, 52f, 114f);
        RoadPieces.Floor(n, 126f, 230f);
        RoadProps(n, 0f, 20f, 60f, 100f, 140f, 182f, 215f);
        RoadPieces.WeaponPickup(n, 4f, 73f, GunType.gun1);
        RoadPieces.Coins(n, -4f, 10f, 6);
        RoadPieces.Fruit(n, -4f, 30f, true, RoadPieces.Piece.Pack);
        G(g, 30f, -4f);
        RoadPieces.Springboard(n, 41f);
        RoadPieces.Pit(n, 44f, 52f);
        RoadPieces.CoinArc(n, 0f, 41f, 20f, JumpSpeed);
        G(g, 41f, 0f);
        RoadPieces.Barrier(n, -4f, 70f);
        RoadPieces.Barrier(n, 0f, 70f);
        G(g, 70f, 4f, weak: 0f);
        for (int i = 0; i < 5; i++) RoadPieces.EnergyBolt(n, 4f, 76f + i * 4f);
        G(g, 96f, 4f);
        // This gap is 12 long against 8 for the first, hence the far board. Its coin arc uses a
        // launch speed 8 higher than the first arc, to suit the longer jump.
        RoadPieces.Springboard(n, 111f, far: true);
        RoadPieces.Pit(n, 114f, 126f);
        RoadPieces.CoinArc(n, 0f, 111f, 20f, JumpSpeed + 8f, count: 8);
        G(g, 111f, 0f);
        RoadPieces.Stamper(n, 0f, 150f, 1f);
        RoadPieces.Spikes(n, -4f, 150f);
        G(g, 150f, 4f, crash: -4f);
        RoadPieces.Spinner(n, -3.5f, 175f);
        // The point is 3 past the spinner's own z, as with the spinners of the other layouts, so
        // the safe lane is still given beyond the hazard.
        G(g, 178f, 4f, crash: -4f);
        RoadPieces.Fruit(n, -4f, 195f, false);
        RoadPieces.Fruit(n, 0f, 195f, false);
        RoadPieces.Fruit(n, 4f, 195f, true, RoadPieces.Piece.Hat, 2);
        G(g, 195f, 4f, weak: 0f);
        RoadPieces.Coins(n, 4f, 202f, 8);
        G(g, 229f, 4f);
    }

    // ------------------------------------------------------------------ 3: a zipline over a chasm
    private static void CableCrossing(Node n, RoadGuide g)
    {
        // No floor lies between 72 and 130, and the pit fills the whole gap. The cable starts at
        // 70, while there is still ground to stand on.
        RoadPieces.Floor(n, 0f, 72f);
        RoadPieces.Floor(n, 130f, 240f);
        RoadPieces.Pit(n, 72f, 130f);
        RoadProps(n, 0f, 20f, 55f, 140f, 175f, 200f, 230f);
        RoadPieces.WeaponPickup(n, 0f, 154f, GunType.gun5);
        RoadPieces.Coins(n, 0f, 10f, 6);
        RoadPieces.Fruit(n, 4f, 30f, true, RoadPieces.Piece.Boots);
        G(g, 30f, 4f);
        RoadPieces.Barrier(n, -4f, 45f);
        RoadPieces.Barrier(n, 0f, 45f);
        G(g, 45f, 4f, weak: 0f);
        RoadPieces.Coins(n, 4f, 50f, 5);
        // Brings the player back from lane 4 to the middle before the cable begins at 70.
        G(g, 66f, 0f);
        RoadPieces.Zipline(n, 70f, 126f);
        // Coins every 4 units sink by 0.08 each, from height 2.3 at z 80 to 1.42 at z 124, giving
        // a gently falling row along the ride.
        for (int i = 0; i < 12; i++) RoadPieces.Coin(n, 0f, 80f + i * 4f, 2.3f - i * 0.08f);
        G(g, 150f, 0f);
        RoadPieces.Stamper(n, -4f, 160f);
        RoadPieces.Stamper(n, 4f, 160f, 2.3f);
        G(g, 160f, 0f, crash: 4f);
        RoadPieces.Spikes(n, 0f, 185f);
        RoadPieces.Spikes(n, 4f, 185f);
        G(g, 185f, -4f, crash: 0f);
        RoadPieces.Fruit(n, -4f, 205f, true, RoadPieces.Piece.Hat, 2);
        RoadPieces.Fruit(n, 0f, 205f, false);
        G(g, 205f, -4f, weak: 0f);
        RoadPieces.AttackBoostItem(n, -4f, 222f);
        RoadPieces.Coins(n, -4f, 226f, 4);
        G(g, 239f, 0f);
    }

    // ------------------------------------------------------------------ 4: double speed between the gates
    private static void SpeedLane(Node n, RoadGuide g)
    {
        RoadPieces.Floor(n, 0f, 260f);
        RoadProps(n, 0f, 30f, 65f, 120f, 160f, 210f, 245f);
        // The pickup lies in lane -4 between the points at 135 and 150, which both give that lane,
        // so following the guide collects it.
        RoadPieces.WeaponPickup(n, -4f, 140f, GunType.gun2);
        // The gates at 20 and 170 enclose the barriers, the spinner and the stamper, which are
        // therefore met at the higher speed. The gaps between them should stay long enough for
        // that.
        RoadPieces.SpeedGate(n, 20f, true);
        RoadPieces.Coins(n, 0f, 26f, 12);
        G(g, 60f, 0f);
        RoadPieces.Barrier(n, -4f, 72f);
        RoadPieces.Barrier(n, 4f, 72f);
        G(g, 72f, 0f, weak: 4f);
        RoadPieces.Spinner(n, 3.5f, 100f, clockwise: false);
        G(g, 103f, -4f, crash: 4f);
        RoadPieces.Coins(n, -4f, 108f, 9);
        G(g, 135f, -4f);
        RoadPieces.Stamper(n, 0f, 150f, 0.5f);
        RoadPieces.Spikes(n, 4f, 150f);
        G(g, 150f, -4f, crash: 4f);
        RoadPieces.SpeedGate(n, 170f, false);
        for (int i = 0; i < 5; i++) RoadPieces.EnergyBolt(n, 0f, 180f + i * 4f);
        G(g, 200f, 0f);
        RoadPieces.Fruit(n, -4f, 215f, true, RoadPieces.Piece.Vest, 2);
        RoadPieces.Fruit(n, 4f, 215f, false);
        G(g, 215f, -4f, weak: 4f);
        RoadPieces.AdSpot(n, 230f);
        RoadPieces.Coins(n, 0f, 236f, 7);
        G(g, 259f, 0f);
    }

    // ------------------------------------------------------------------ 5: up a ramp and over a narrow bridge
    private static void HillClimb(Node n, RoadGuide g)
    {
        // Height of everything after the ramp. It must equal the Rise in the table, and each later
        // piece needs it passed in, or it would be built at ground level.
        const float top = 4f;
        RoadPieces.Floor(n, 0f, 60f);
        RoadPieces.Ramp(n, 60f, 84f, 0f, top);
        RoadPieces.Floor(n, 84f, 110f, top);
        RoadPieces.Floor(n, 110f, 150f, top, 2.5f);
        RoadPieces.Floor(n, 150f, 230f, top);
        RoadProps(n, 0f, 20f, 45f);
        RoadProps(n, top, 100f, 165f, 190f, 222f);
        RoadPieces.WeaponPickup(n, 0f, 156f, GunType.gun3, top);
        RoadPieces.Coins(n, 0f, 10f, 6);
        RoadPieces.Fruit(n, -4f, 35f, true, RoadPieces.Piece.Boots);
        G(g, 35f, -4f);
        // Heights follow the ramp's slope: it climbs 4 over the 24 units from z 60, so the coin at
        // 63 sits 0.5 up and the last, at 80.5, about 3.4.
        for (int i = 0; i < 6; i++) RoadPieces.Coin(n, 0f, 63f + i * 3.5f, top * (3f + i * 3.5f) / 24f);
        G(g, 60f, 0f);
        RoadPieces.Barrier(n, -4f, 95f, y: top);
        RoadPieces.Barrier(n, 4f, 95f, y: top);
        G(g, 95f, 0f, weak: 4f);
        RoadPieces.Narrow(n, 110f, 150f, top);
        foreach (float side in new[] { -1f, 1f })
        {
            // Each trigger is 5.6 wide around x 5.3, so its inner edge is at 2.5, the half width
            // given to the narrow floor. It reaches from 1.8 up to 4.2, just above the deck, and
            // catches a player who steps off the side. Widening the bridge means moving these.
            var pit = RoadPieces.Trigger(n, "TriggerFallSide", new Vector3(side * 5.3f, top - 1f, 130f), new Vector3(5.6f, 2.4f, 40f));
            pit.AddComponent(new TriggerFallDown());
        }
        G(g, 108f, 0f, fall: 4f);
        RoadPieces.Coins(n, 0f, 113f, 12);
        G(g, 150f, 0f);
        RoadPieces.Stamper(n, 0f, 172f, 0f, y: top);
        RoadPieces.Barrier(n, 4f, 172f, y: top);
        G(g, 172f, -4f, crash: 0f, weak: 4f);
        RoadPieces.Fruit(n, 4f, 195f, true, RoadPieces.Piece.Pack, 1, top);
        RoadPieces.Fruit(n, -4f, 195f, false, y: top);
        G(g, 195f, 4f, weak: -4f);
        RoadPieces.Spikes(n, -4f, 215f, y: top);
        RoadPieces.Spikes(n, 0f, 215f, y: top);
        G(g, 215f, 4f, crash: 0f);
        G(g, 229f, 0f);
    }

    // ------------------------------------------------------------------ 6: a balloon flight over the road
    private static void SkyHop(Node n, RoadGuide g)
    {
        RoadPieces.Floor(n, 0f, 300f);
        RoadProps(n, 0f, 20f, 70f, 110f, 160f, 230f, 270f);
        RoadPieces.WeaponPickup(n, 0f, 31f, GunType.gun4);
        RoadPieces.Coins(n, 0f, 10f, 7);
        G(g, 38f, 0f);
        RoadPieces.FlyPad(n, 40f);
        // what lies under the flight
        RoadPieces.Spikes(n, -4f, 90f); RoadPieces.Spikes(n, 0f, 90f); RoadPieces.Spikes(n, 4f, 90f);
        RoadPieces.Barrier(n, 0f, 150f); RoadPieces.Barrier(n, -4f, 170f); RoadPieces.Barrier(n, 4f, 190f);
        for (int i = 0; i < 20; i++)
        {
            // Integer division groups the coins in fives and the remainder picks the lane: -4, 0,
            // 4, then -4 again. The groups end at z 140, 160, 180 and 200, which are the guide
            // points below, each with the lane of its group.
            float x = (i / 5 % 3 - 1) * 4f;
            RoadPieces.Coin(n, x, 124f + i * 4f, 40f);
        }
        G(g, 140f, -4f); G(g, 160f, 0f); G(g, 180f, 4f); G(g, 200f, -4f);
        RoadPieces.FlyEnd(n, 205f);
        G(g, 285f, 0f);
        RoadPieces.Coins(n, 0f, 288f, 4);
        G(g, 299f, 0f);
    }

    // ------------------------------------------------------------------ 7: two tracks around a spike wall
    private static void SplitPaths(Node n, RoadGuide g)
    {
        RoadPieces.Floor(n, 0f, 240f);
        RoadProps(n, 0f, 20f, 45f, 135f, 165f, 190f, 225f);
        RoadPieces.WeaponPickup(n, 0f, 33f, GunType.gun1);
        RoadPieces.Coins(n, 0f, 10f, 7);
        RoadPieces.Fruit(n, 0f, 40f, true, RoadPieces.Piece.Vest);
        G(g, 40f, 0f);
        // Between 60 and 120 the tracks lie at x -5.5 and 5.5 and not on the usual lanes, so
        // pieces and guide points there use those values.
        RoadPieces.Split(n, 60f, 120f);
        RoadPieces.Coins(n, -5.5f, 66f, 16);
        for (int i = 0; i < 3; i++) RoadPieces.EnergyBolt(n, 5.5f, 66f + i * 4f);
        RoadPieces.Fruit(n, 5.5f, 85f, false);
        RoadPieces.Barrier(n, 5.5f, 100f, 2.6f);
        // Placed 4 before the split, so the side is chosen in time. The middle runs into the
        // dividing wall, and the right track loses to the bad fruit and the barrier.
        G(g, 56f, -5.5f, crash: 0f, weak: 5.5f);
        G(g, 118f, -5.5f, weak: 5.5f);
        RoadPieces.Spinner(n, -3.5f, 150f, period: 1.8f);
        G(g, 153f, 4f, crash: -4f);
        RoadPieces.Stamper(n, 4f, 177f, 1.5f);
        RoadPieces.Spikes(n, 0f, 177f);
        G(g, 177f, -4f, crash: 0f);
        RoadPieces.Fruit(n, -4f, 200f, true, RoadPieces.Piece.Hat, 3);
        RoadPieces.Fruit(n, 4f, 200f, false);
        G(g, 200f, -4f, weak: 4f);
        RoadPieces.Coins(n, -4f, 206f, 10);
        G(g, 239f, 0f);
    }

    // ------------------------------------------------------------------ 8: a spike slalom and a dive under a log
    private static void SplashAlley(Node n, RoadGuide g)
    {
        // The road stops at 120 for the pool and goes on at 160.
        RoadPieces.Floor(n, 0f, 120f);
        RoadPieces.Floor(n, 160f, 230f);
        RoadPieces.Pool(n, 120f, 158f);
        RoadProps(n, 0f, 25f, 55f, 75f, 105f, 175f, 220f);
        RoadPieces.WeaponPickup(n, -4f, 189f, GunType.gun2);
        RoadPieces.Coins(n, 4f, 10f, 8);
        RoadPieces.Spikes(n, -4f, 40f); RoadPieces.Spikes(n, 0f, 40f);
        G(g, 40f, 4f, crash: 0f);
        RoadPieces.Spikes(n, 0f, 62f); RoadPieces.Spikes(n, 4f, 62f);
        G(g, 62f, -4f, crash: 0f);
        RoadPieces.Stamper(n, -4f, 84f, 0.8f);
        RoadPieces.Spikes(n, 4f, 84f);
        G(g, 84f, 0f, crash: 4f);
        RoadPieces.Fruit(n, 0f, 100f, true, RoadPieces.Piece.Boots, 2);
        RoadPieces.Fruit(n, 4f, 100f, false);
        G(g, 100f, 0f, weak: 4f);
        RoadPieces.Log(n, 139f);
        // Coins at height -3 from z 126 to 146 run beneath the log at 139 and mark the dive that
        // passes it.
        for (int i = 0; i < 6; i++) RoadPieces.Coin(n, 0f, 126f + i * 4f, -3f);
        G(g, 150f, 0f);
        for (int i = 0; i < 5; i++) RoadPieces.EnergyBolt(n, -4f, 170f + i * 4f);
        // Holds lane -4 past the bolts, which end at 186, and the pickup at 189.
        G(g, 190f, -4f);
        RoadPieces.AdSpot(n, 195f);
        RoadPieces.Spinner(n, 3.5f, 205f);
        G(g, 208f, -4f, crash: 4f);
        RoadPieces.Coins(n, -4f, 212f, 6);
        G(g, 229f, 0f);
    }
}
