/*
 * Lays out three obstacle courses as calls on a CourseKit, roughly in order of rising z from -6 up
 * to the module's length. A template wraps Build, which makes the root node, records the length on
 * an FTModule and hands the kit to one of three layout methods. Each layout joins road pieces
 * across a jump gap, a bridge, a pool and a zipline, so the z values where pieces meet must agree.
 * JumpGap and Zipline return the z at which the next road begins, so each must be called before
 * that road.
 */
using Engine;

// recipes and scene data: each array is built once, where it is used
#pragma warning disable CA1861

namespace FT;

/// <summary>The course layouts, one per season (later seasons draw one at random). Each is a road 14 wide with
/// hearts along the safe lines, poison off them, springboards over drops, water, a falling bridge, rolling balls,
/// a mix of traps and moving obstacles, and a zipline over a chasm at the end. A runner that keeps to the hearts
/// reaches the arena with health for the brawl; one that runs straight meets bear traps early.</summary>
public static class CourseModules
{
    /// <summary>
    /// Static fields are set in textual order, so Lengths is still null while this line runs. That
    /// works because each template only holds a lambda; Build, which reads Lengths, must not run
    /// until the class is initialised.
    /// </summary>
    public static readonly Template[] All = { Template(0), Template(1), Template(2) };

    /// <summary>
    /// Indexed like All and Names. Each value equals the z where that layout's last road ends (320,
    /// 340, 360), so change both together.
    /// </summary>
    public static readonly int[] Lengths = { 320, 340, 360 };

    public static readonly string[] Names = { "Sunny Track", "Canal Dash", "Sky Gauntlet" };

    public static Template Template(int index) => new("CourseModule" + index, () => Build(index));

    /// <summary>
    /// Accepts 0 to 2: any other index throws at the Lengths lookup, before the switch, so the
    /// default case is reached only by 2. A new layout needs an entry in all three arrays and its
    /// own case.
    /// </summary>
    public static Node Build(int index)
    {
        var root = new Node("Module" + index);
        root.AddComponent(new FTModule { length = Lengths[index] });
        var kit = new CourseKit(root);
        switch (index)
        {
            case 0: First(kit); break;
            case 1: Second(kit); break;
            default: Third(kit); break;
        }
        return root;
    }

    private static void First(CourseKit k)
    {
        k.Road(-6, 77.5f);
        k.Hearts(0, 6, 6, 2);
        k.BearTraps(-1.6f, 1.6f, 20);
        k.Heart(3.5f, 20); k.Heart(-3.5f, 20);
        k.Poison(0, 27);
        k.Saw(-6, 34);
        k.Hearts(3.5f, 30, 8, 2);
        k.Poison(-3f, 44);
        k.SpikeCylinder(1, 52);
        k.Hearts(-3.5f, 50, 6, 2);
        k.Poison(3.5f, 60);
        k.BrickWall(68, new Color(0.95f, 0.6f, 0.4f));
        // The gap is placed 1.5 before the road's end at 77.5, and its returned z starts the next
        // road. Moving the gap means moving that road end too.
        float back = k.JumpGap(0, 76, 6, false);

        k.Road(back, 134);
        k.Spinner(0, 96, 4f, 2f);
        k.Heart(5.6f, 96);
        k.Hammer(112, 0.2f, 1f);
        k.Hearts(5.6f, 108, 8, 2);
        k.Heart(4, 120);
        // The last two numbers repeat the road ends on either side: one road stops at 134 and the
        // next starts at 150.
        k.Bridge(4, 126, 134, 150);

        k.Road(150, 170);
        k.Glove(158, fromRight: true);
        k.Heart(-2, 156); k.Heart(-2, 162);
        k.Pool(170, 226);
        // The pool fills the break between the roads at 170 and 226; pickups inside it pass -3 as
        // an extra last argument, which those on the road omit.
        k.Heart(-2, 190, -3); k.Heart(0, 196, -3); k.Heart(2, 202, -3);
        k.Poison(4.5f, 198, -3);

        k.Road(226, 292);
        k.PopSpikes(1, 6, 236);
        k.Heart(-3, 236);
        k.RollingBalls(244, 284, new[] { -4.5f, 0f, 4.5f });
        k.Poison(-5, 240);
        // The balls get lanes at x -4.5, 0 and 4.5, so this line of hearts at 2.2 runs between two
        // of them.
        k.Hearts(2.2f, 252, 8, 3);
        float land = k.Zipline(290, 20);
        k.Road(land, 320);
    }

    private static void Second(CourseKit k)
    {
        k.Road(-6, 85.5f);
        k.Hearts(0, 6, 6, 2);
        k.BearTraps(-1.6f, 1.6f, 22);
        k.Heart(-3.5f, 22); k.Heart(3.5f, 22);
        // This board is flagged fake and stands where the road runs on unbroken to 85.5; the gap
        // comes later, at 84.
        k.Springboard(-5.2f, 28, 2.2f, fake: true);
        k.Slider(-3, 38, 6, fromLeft: true);
        k.Heart(5.6f, 34); k.Heart(5.6f, 40);
        k.Poison(0, 46);
        k.SlidingSaw(1, 54, 5, fromLeft: true);
        k.Hearts(-4, 50, 6, 2);
        k.Weapon("Bat", -5.6f, 63);
        k.Axe(70, 1.3f);
        k.Heart(5.6f, 70);
        float back = k.JumpGap(-3, 84, 5, true);

        k.Road(back, 150);
        k.SpikeBarrier(108);
        k.Hearts(3, 104, 8, 2);
        k.Poison(-3, 116);
        k.SinkSpikes(1, 6, 124);
        k.Star(-4.6f, 124);
        k.BrickWall(132, new Color(0.5f, 0.75f, 0.95f));
        k.Heart(-4, 136);
        k.Bridge(-4, 142, 150, 166);

        k.Road(166, 190);
        k.Hammer(176, 0f, 0.9f);
        k.Heart(5.6f, 176);
        k.Pool(190, 246);
        k.Heart(2, 208, -3); k.Heart(0, 214, -3); k.Heart(-2, 220, -3);
        k.Poison(-4.5f, 214, -3);

        k.Road(246, 312);
        k.Saw(1, 258);
        k.Heart(-4, 256); k.Heart(-4, 262);
        k.RollingBalls(266, 306, new[] { -4.5f, 0f, 4.5f });
        k.Poison(4, 264);
        k.Hearts(-2.2f, 274, 8, 3);
        float land = k.Zipline(310, 20);
        k.Road(land, 340);
    }

    /// <summary>
    /// Keeps the same proportions as the other two layouts: a 16-long bridge break, a 56-long pool,
    /// a 40-long ball stretch and a zipline placed 2 before its road ends.
    /// </summary>
    private static void Third(CourseKit k)
    {
        k.Road(-6, 83.5f);
        k.Hearts(0, 6, 6, 2);
        k.BearTraps(-1.6f, 1.6f, 22);
        k.Heart(3.5f, 22); k.Heart(-3.5f, 22);
        // The pair shares z 36 but starts in opposite states, with a heart in the middle between
        // them.
        k.Pounder(-3.2f, 36, startInAir: true);
        k.Pounder(3.2f, 36, startInAir: false);
        k.Heart(0, 36);
        k.Poison(-5.5f, 30);
        k.Slammer(52);
        k.Hearts(3, 48, 6, 2);
        k.Weapon("Sword", 5.2f, 58);
        k.Patrol(-3, 3, 64, 70);
        k.Heart(5.7f, 67);
        float back = k.JumpGap(2, 82, 6, false);

        k.Road(back, 152);
        k.Spinner(0, 104, 4.5f, 1.8f, clockwise: false);
        k.Poison(-3, 93);
        k.Heart(5.9f, 104);
        k.Turnstile(-3.5f, 117, 2.4f);
        k.Heart(2.2f, 117);
        k.SpikeCylinder(1, 130, 5, 1.6f);
        k.Heart(-3, 128); k.Heart(-3, 134);
        k.Heart(4, 138);
        k.Bridge(4, 144, 152, 168);

        k.Road(168, 200);
        k.Saw(-6, 178);
        k.Heart(3, 176);
        k.Saw(1, 190);
        k.Heart(-3.5f, 188); k.Heart(-3.5f, 194);
        k.Pool(200, 256);
        k.Heart(0, 218, -3); k.Heart(-2, 224, -3); k.Heart(-4, 230, -3);
        k.Poison(3, 224, -3);

        k.Road(256, 330);
        k.Glove(266, fromRight: false);
        k.PopSpikes(2, 6, 266);
        k.Heart(-1, 266);
        k.BrickWall(272, new Color(0.7f, 0.55f, 0.95f));
        k.RollingBalls(278, 318, new[] { -4.5f, 0f, 4.5f });
        k.Poison(-4.5f, 275);
        k.Hearts(2.2f, 286, 8, 3);
        float land = k.Zipline(328, 22);
        k.Road(land, 360);
    }
}
