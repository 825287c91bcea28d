/*
 * Covers rotation tweens: the rotate modes, world against local space, axis-add modes, look-at and
 * blendable rotations. Where the path matters, a TurnTracker follows the node while StepTracked
 * advances the world, and the test checks the total turn as well as the final angle, since 90 and
 * 450 degrees look the same at the end. Where the orientation alone matters, quaternions are
 * compared through the absolute value of their dot product, because q and -q describe the same
 * rotation.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Engine.Tests;

public partial class TweenTests
{
    // ------------------------------------------------------------------ rotation modes

    [Theory]
    [InlineData(RotateMode.Fast, true)]
    [InlineData(RotateMode.FastBeyond360, true)]
    [InlineData(RotateMode.FastBeyond360, false)]
    public void A_rotation_from_0_to_450_about_y_passes_180_and_270_and_ends_at_90(RotateMode mode, bool relative)
    {
        // The node starts at 0, so the relative and the absolute target are both 450. Fast appears
        // in the relative form because its absolute form takes the shortest way, which is 90
        // degrees here.
        var w = NewWorld();
        var n = w.CreateNode("n");
        var tr = new TurnTracker(n);
        n.DOLocalRotate(new Vector3(0, 450, 0), 1f, mode).SetRelative(relative).SetEase(Ease.Linear);
        StepTracked(w, tr, 1.1f);
        Assert.Equal(450f, tr.Total, 0);
        // The tolerance is half a frame's turn, so wherever the frames fall, one of them has to
        // lie close enough to the angle being passed.
        Assert.Contains(tr.Seen, y => Near(y, 180f, 3.75f)); // 7.5 degrees a frame
        Assert.Contains(tr.Seen, y => Near(y, 270f, 3.75f));
        Assert.True(Near(n.LocalEulerAngles.Y, 90f, 0.01f));
    }

    [Fact]
    public void Fast_rotation_takes_the_shortest_way()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var tr = new TurnTracker(n);
        n.DOLocalRotate(new Vector3(0, 450, 0), 1f).SetEase(Ease.Linear); // same orientation as 90
        StepTracked(w, tr, 1.1f);
        Assert.Equal(90f, tr.Total, 0);

        var m = w.CreateNode("m");
        var tm = new TurnTracker(m);
        m.DOLocalRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear); // -90 is shorter than +270
        StepTracked(w, tm, 1.1f);
        Assert.Equal(-90f, tm.Total, 0);
        // Turning from 0 down to -90 reads as 360 down to 270, so an angle near 180 would mean the
        // long way round was taken.
        Assert.DoesNotContain(tm.Seen, y => Near(y, 180f, 5f));
    }

    [Fact]
    public void World_rotation_under_a_rotated_parent()
    {
        var w = NewWorld();
        var p = w.CreateNode("p");
        p.LocalEulerAngles = new Vector3(0, 90, 0);
        var n = w.CreateNode("n", p);
        // The target is a world angle: under a parent turned by 90, world 180 has to come out as
        // local 90.
        n.DORotate(new Vector3(0, 180, 0), 1f);
        w.StepSeconds(1.05f);
        Assert.True(Near(n.EulerAngles.Y, 180f, 0.01f));
        Assert.True(Near(n.LocalEulerAngles.Y, 90f, 0.01f));
    }

    [Fact]
    public void Axis_add_modes_rotate_about_local_or_parent_axes()
    {
        var w = NewWorld();
        var a = w.CreateNode("a");
        a.LocalEulerAngles = new Vector3(0, 0, 90); // local X now points along world Y
        a.DOLocalRotate(new Vector3(90, 0, 0), 1f, RotateMode.LocalAxisAdd);
        var b = w.CreateNode("b");
        b.LocalEulerAngles = new Vector3(0, 0, 90);
        b.DOLocalRotate(new Vector3(90, 0, 0), 1f, RotateMode.WorldAxisAdd);
        w.StepSeconds(1.05f);
        // The order of the product is the difference between the modes. The added turn on the
        // right is applied about the node's own axes, on the left about the parent's axes.
        var qa = MathUtil.Euler(0, 0, 90) * MathUtil.Euler(90, 0, 0);
        var qb = MathUtil.Euler(90, 0, 0) * MathUtil.Euler(0, 0, 90);
        // A dot product above 0.9999 allows an error of 2 * acos(0.9999), about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(a.LocalRotation, qa)) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(b.LocalRotation, qb)) > 0.9999f);
    }

    [Fact]
    public void Quaternion_and_look_at_rotations_end_on_target()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var q = MathUtil.Euler(10, 200, 30);
        n.DORotateQuaternion(q, 0.5f);
        var cam = w.CreateNode("cam");
        cam.Position = new Vector3(0, 5, -10);
        cam.DOLookAt(new Vector3(3, 0, 4), 1f);
        w.StepSeconds(1.05f);
        Assert.True(MathF.Abs(Quaternion.Dot(n.Rotation, q)) > 0.9999f);
        // The camera itself does not move, so the direction can be worked out afterwards: (3, 0,
        // 4) - (0, 5, -10) = (3, -5, 14), normalised to match the unit length of Forward.
        var dir = Vector3.Normalize(new Vector3(3, 0, 4) - cam.Position);
        Assert.True(Vector3.Dot(cam.Forward, dir) > 0.9999f);
    }

    // ------------------------------------------------------------------ blendable rotations

    [Fact]
    public void Two_blendable_rotations_on_one_node_add_up()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var tr = new TurnTracker(n);
        n.DOBlendableLocalRotateBy(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
        n.DOBlendableLocalRotateBy(new Vector3(0, 90, 0), 1f).SetEase(Ease.Linear);
        // Each tween has added 45 degrees after half a second. If they wrote absolute rotations,
        // the later one would overwrite the earlier and the total would be 45 here and 90 at the
        // end.
        StepTracked(w, tr, 0.5f);
        Assert.Equal(90f, tr.Total, 1);
        StepTracked(w, tr, 0.6f);
        Assert.Equal(180f, tr.Total, 1);
        Assert.True(Near(n.LocalEulerAngles.Y, 180f, 0.01f));
    }

    [Fact]
    public void Overlapping_blendable_half_turns_of_different_lengths_blend_into_each_other()
    {
        // the bowl swap: successive half turns about the vertical axis, the next one starting before the last ends
        var w = NewWorld();
        var pivot = w.CreateNode("pivot");
        var tr = new TurnTracker(pivot);
        pivot.DOBlendableLocalRotateBy(new Vector3(0, 180, 0), 2f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        StepTracked(w, tr, 1f);
        Assert.Equal(90f, tr.Total, 1);
        pivot.DOBlendableLocalRotateBy(new Vector3(0, 180, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        StepTracked(w, tr, 1f);
        Assert.Equal(360f, tr.Total, 1); // 90 + 90 from the first, 180 from the second
        // While both run, the speeds add up: 90 + 180 = 270 degrees per second, or 4.5 degrees a
        // frame. A larger step would mean a jump where the second tween joins.
        Assert.True(tr.MaxStep < 4.6f);
        // a plain rotation applied by hand in between is kept
        pivot.LocalRotation = MathUtil.Euler(0, 45, 0) * pivot.LocalRotation;
        // Sampled right after the turn made by hand, so the tracker takes in those 45 degrees
        // before the next tween starts.
        tr.Sample();
        pivot.DOBlendableLocalRotateBy(new Vector3(0, -90, 0), 0.5f);
        StepTracked(w, tr, 0.6f);
        // The earlier turns add up to a full 360, so what remains is 45 by hand minus 90 from the
        // tween: 315 degrees.
        Assert.True(Near(pivot.LocalEulerAngles.Y, 360f + 45f - 90f, 0.05f));
    }

    [Fact]
    public void Blendable_world_rotation_adds_to_a_world_rotation_tween()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        n.DOBlendableRotateBy(new Vector3(0, 60, 0), 1f);
        n.DOBlendableRotateBy(new Vector3(0, -20, 0), 0.5f);
        w.StepSeconds(1.05f);
        // 60 - 20 = 40. The shorter tween ends at 0.5 s, and its share must persist while the
        // longer one goes on.
        Assert.True(Near(n.EulerAngles.Y, 40f, 0.01f));
    }
}
