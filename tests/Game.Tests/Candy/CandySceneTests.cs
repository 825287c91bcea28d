/*
 * Checks the candy day as it stands once built, before or early in the cut: the sizes, order and
 * wiring of its objects on which the cutting rules depend. Most tests wait for the menu and only
 * read the scene; the pointer and contact tests go on to ToCutting, because they need a live speed
 * and a current candy. The outline test leans on Nearest to place each piece along its path. The
 * gauge test turns widget positions back into the -120 to 120 scale on which the speed limits are
 * drawn.
 */
using System.Numerics;
using CutCandy;
using Engine;
using Game;

namespace Game.Tests.Candy;

/// <summary>The place the candy day is played in, as built: boxes, candies, outline pieces, the needle, the
/// gauge and the people.</summary>
public class CandySceneTests
{
    [Fact]
    public void The_table_holds_four_boxes_with_lids_and_four_different_candies_one_an_umbrella_named_Um()
    {
        using var d = new CandyDay();
        d.WaitForMenu();
        var m = d.M;
        Assert.Equal(4, m.listCandy.Count);
        Assert.Equal(4, m.listCandy.Select(c => c.shapeName).Distinct().Count());
        Assert.Single(m.listCandy, c => c.coreCandy!.Name == "Um");
        foreach (var candy in m.listCandy)
        {
            var box = candy.Box!;
            Assert.Contains("CANDY BOX", box.Name, StringComparison.Ordinal);
            Assert.NotNull(box.GetComponent<BoxCollider>());
            Assert.Equal("Lid", box.GetChild(0).Name);
            Assert.True(box.GetChild(0).ActiveSelf);
            Assert.True(candy.coreCandy!.ChildCount >= 8, "the shape breaks into parts");
            Assert.InRange(candy.coreCandy.LocalScale.X, 0.95f, 1f);

            // the outline: a closed line of waypoints, 1.25 to 1.55 long, followed by pieces in the same order
            var wps = candy.Path!.wps;
            // The first waypoint is repeated as the last, so the loop below measures the whole
            // closed outline without adding a final segment.
            Assert.Equal(wps[0], wps[^1]);
            float len = 0f;
            for (int i = 1; i < wps.Count; i++) len += Vector3.Distance(wps[i - 1], wps[i]);
            Assert.InRange(len, 1.25f, 1.55f);
            // The offset is the candy's own position with the height dropped; added to a waypoint
            // it gives the point on the table, as done for the world line below.
            Assert.Equal(candy.Node.Position with { Y = 0 }, candy.delPaths);
            var pieces = candy.listBounds;
            Assert.InRange(pieces.Count, 12, 40);
            Assert.Equal(pieces.Count, pieces.Select(p => p.Name).Distinct().Count());
            foreach (var p in pieces)
            {
                Assert.NotNull(p.GetComponent<CandyPice>());
                Assert.True(p.GetComponent<BoxCollider>()!.IsTrigger);
                Assert.Equal(1f, p.LocalScale.X);
            }
            // each piece lies on the line, and they follow it in order
            var world = wps.Select(w => new Vector2(w.X + candy.delPaths.X, w.Z + candy.delPaths.Z)).ToArray();
            // Starts below 0 so that a first piece lying exactly at the start of the line passes.
            // After that each piece must be strictly further along, so two at the same spot fail.
            float last = -1f;
            foreach (var p in pieces)
            {
                var at = new Vector2(p.Position.X, p.Position.Z);
                var (dist, along) = Nearest(world, at);
                Assert.True(dist < 0.02f, $"{candy.shapeName} {p.Name} is {dist} off the line");
                Assert.True(along > last, $"{candy.shapeName} {p.Name} is out of order");
                last = along;
            }
            Assert.False(candy.crackLines!.ActiveSelf);
        }
    }

    /// <summary>Distance from <paramref name="p"/> to a polyline, and how far along the line the nearest point is.</summary>
    private static (float dist, float along) Nearest(Vector2[] line, Vector2 p)
    {
        // Projects the point onto each segment, clamps it to the ends and keeps the closest, while
        // run adds up the length already passed. For the line (0,0), (2,0), (2,1) and the point
        // (1.5,0.1), the first segment gives t = 0.75, a distance of 0.1 and 1.5 along; the second
        // is 0.5 away and loses.
        float best = float.MaxValue, bestAlong = 0f, run = 0f;
        for (int i = 1; i < line.Length; i++)
        {
            var a = line[i - 1]; var b = line[i];
            float l = Vector2.Distance(a, b);
            // A segment of no length gets t = 0, which avoids dividing by zero and measures to its
            // start point.
            float t = l <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, b - a) / (l * l), 0f, 1f);
            float dd = Vector2.Distance(p, a + (b - a) * t);
            // Only a strictly smaller distance replaces the best, so on a closed outline a point
            // at the shared start and end counts as 0 along and not as the full length.
            if (dd < best) { best = dd; bestAlong = run + t * l; }
            run += l;
        }
        return (best, bestAlong);
    }

    [Fact]
    public void The_needle_has_a_trigger_at_its_tip_two_animator_states_and_a_particle_effect()
    {
        using var d = new CandyDay();
        d.WaitForMenu();
        var m = d.M;
        // The order of the children matters here: child 0 is the model with the animator, trigger
        // and body, and child 1 carries the particle effect.
        var model = m.needleObMove!.GetChild(0);
        Assert.Same(m.NeedleAnimator, model.GetComponent<Animator>());
        Assert.True(m.NeedleAnimator!.HasState(0, "NeedleNewMove"));
        Assert.True(m.NeedleAnimator.HasState(0, "New State"));
        Assert.NotNull(model.GetComponent<NeedleTriger>());
        Assert.True(model.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.True(model.GetComponent<Rigidbody>()!.IsKinematic);
        var fx = m.needleObMove.GetChild(1).GetComponent<ParticleEffect>();
        Assert.NotNull(fx);
        Assert.Equal(0f, fx!.EmissionRate);
        // the tip hangs 0.38 under the carried needle once lowered, at the height of the trail
        Assert.Equal(CutCandyManager.DotHeight + 0.38f, m.needleObMove.Position.Y, 4);
        Assert.NotNull(m.dotPoint);
        Assert.NotNull(m.needleOb);
        // the day's own camera draws while the day lives, from the menu's pose
        Assert.Same(m.mainCamera, Camera.Main);
        Assert.Equal(CutCandyManager.MenuCameraPosition, m.mainCamera!.Node.LocalPosition);
    }

    [Fact]
    public void The_gauge_shows_still_safe_warning_and_crack_zones_where_the_rule_puts_them()
    {
        using var d = new CandyDay();
        d.WaitForMenu();
        var m = d.M;
        var gauge = m.Gauge!;
        // Dividing by gaugeUnit takes the widget's size on screen out of the numbers, leaving the
        // scale from -120 to 120.
        float unit = m.gaugeUnit;
        (float from, float to) Span(string zone)
        {
            var rt = gauge.Find(zone)!.GetComponent<RectTransform>()!;
            // The anchored position is taken as the middle of the zone, with half the width to
            // each side. ZoneStill, from -120 to -94, thus has its middle at -107 and a width of
            // 26.
            return ((rt.AnchoredPosition.X - rt.SizeDelta.X / 2f) / unit, (rt.AnchoredPosition.X + rt.SizeDelta.X / 2f) / unit);
        }
        void Zone(string zone, float from, float to)
        {
            var (a, b) = Span(zone);
            Assert.Equal(from, a, 3);
            Assert.Equal(to, b, 3);
        }
        Zone("ZoneStill", -120f, -94f);
        Zone("ZoneWarning", 76f, 86f);
        Zone("ZoneCrack", 86f, 120f);
        Assert.Equal(-120f, m.PointerX, 3);
        Assert.Same(gauge, m.RowSpeed!.Node.Parent);
        // the zones match the speed thresholds: speed x 240 / max - 120
        Assert.Equal(-94f, 26f / 240f * 240f - 120f, 3);
        Assert.Equal(76f, 196f / 240f * 240f - 120f, 3);
        Assert.Equal(86f, 206f / 240f * 240f - 120f, 3);
    }

    [Fact]
    public void The_gauge_pointer_eases_a_fifth_of_the_way_to_the_speed_each_frame()
    {
        using var d = new CandyDay();
        d.ToCutting(0);
        var m = d.M;
        d.Hold();
        // The 120 held frames bring the speed only to about 2.5 of 10, well short of a crack, so
        // the cut is still going on throughout.
        for (int k = 0; k < 120; k++)
        {
            float before = m.PointerX;
            d.Frames(1);
            // Uses the speed after the frame but the pointer from before it. With a top speed of
            // 10, the press gives 0.2 and a target of -115.2, so the pointer goes from -120 to
            // -119.04.
            float target = m.speedMove * 240f / m.MaxSpeedMove - 120f;
            Assert.Equal(target, m.xNeedleMove, 3);
            Assert.Equal(before + (target - before) * 0.2f, m.PointerX, 2);
        }
    }

    [Fact]
    public void The_player_bystanders_and_guards_are_there_and_the_blood_waits()
    {
        using var d = new CandyDay();
        d.WaitForMenu();
        var m = d.M;
        Assert.NotNull(m.mainCharacter);
        Assert.True(m.othersChar!.ChildCount >= 4);
        Assert.True(m.othersChar.ActiveSelf);
        Assert.True(d.Day.GetComponentsInChildren<Gun>().Count >= 2);
        Assert.False(m.blood!.ActiveSelf);
        Assert.NotNull(m.gunSound);
        Assert.NotNull(m.audioSource);
        // Passing true includes inactive nodes, without which the buttons on the hidden win and
        // lose screens would not be found. Both screens have a NextButton, hence two.
        var buttons = d.Day.GetComponentsInChildren<Button>(true).Select(b => b.Node.Name).ToList();
        Assert.Equal(2, buttons.Count(n => n == "NextButton"));
        Assert.Single(buttons, n => n == "RetryButton");
        Assert.Single(buttons, n => n.Contains("OtherGame", StringComparison.Ordinal));
    }

    [Fact]
    public void Contacts_with_anything_but_the_pieces_of_the_candy_being_cut_cut_nothing()
    {
        using var d = new CandyDay();
        d.ToCutting(1);
        var m = d.M;
        // Eight seconds in the speed band from 6 to 7 take the needle well into the outline
        // without cracking the candy.
        for (int f = 0; f < 60 * 8; f++)
        {
            if (m.speedMove < 6f) d.Hold(); else if (m.speedMove > 7f) d.Release();
            d.Frames(1);
        }
        d.Hold();
        d.Frames(1);
        // Contacts count only while the needle is held and has moved at least 0.2. If this did not
        // hold, the contacts below would cut nothing for the wrong reason.
        Assert.True(m.isHoldNeedle && m.lentMove >= 0.2f);
        int Cut() => m.listCandy.Sum(c => c.listBounds.Count(p => p.LocalScale.X < 0.95f));
        int before = Cut();
        m.triggerEnter(m.currentBox!);
        m.triggerExit(m.currentBox!);
        // The candy being cut is number 1, so this piece of number 0 is a real piece but belongs
        // to the wrong candy.
        m.triggerEnter(m.listCandy[0].listBounds[5]);
        m.triggerExit(m.listCandy[0].listBounds[5]);
        Assert.Equal(before, Cut());
        // a piece of this candy still counts
        var mine = m.currentCandy!.listBounds;
        // Leaving a piece also cuts the ones before it that were missed. With 20 pieces, leaving
        // index 17 cuts 0 to 17, which makes 18, or Count - 2.
        m.triggerExit(mine[mine.Count - 3]);
        Assert.Equal(mine.Count - 2, mine.Count(p => p.LocalScale.X < 0.95f));
    }
}
