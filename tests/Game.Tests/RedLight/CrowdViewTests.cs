/*
 * Drives a headless red-light run through RedDay and reads the CrowdView of the main camera after
 * stepping frames. One test plays the run and samples the labels as it goes; the other two move
 * contestants to chosen spots relative to the camera and the player. The pixel limits are computed
 * from the view's own fields and the window height, so tuning those fields moves the expectations
 * along. The view is looked up through the main camera at each use, so a RedDay has to exist
 * first.
 */
using System.Numerics;
using Engine;
using Game;
using HideAndSeek;

namespace Game.Tests.RedLight;

/// <summary>The player stays findable: its marker is always up and clear of the names, the names keep a
/// readable size and never cover each other, and a contestant in front of the player turns see-through.</summary>
public class CrowdViewTests
{
    private static CrowdView View => Camera.Main!.Node.GetComponent<CrowdView>()!;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one
    /// spanning X 0 to 10 and one starting at X 10 pass.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_marker_is_always_up_and_no_two_labels_cover_each_other(int w, int h)
    {
        using var d = new RedDay();
        // The window size is set before the run starts, and the same height scales the pixel
        // limits checked below.
        d.H.World.ScreenWidth = w; d.H.World.ScreenHeight = h;
        d.StartRun();
        int checkedFrames = 0, namesSeen = 0;
        for (int i = 0; i < 600 && d.GM.IsPlaying() && !d.Player.isComplete; i++)
        {
            bool safe = d.Timer.StateLockAt == 0 && !d.LM.isLockAt && !d.Doll.IsOpen;
            if (safe) d.Hold(); else d.Release();
            d.Frames(1);
            // Every fifth frame is checked, so the 600 frames give at most 120 samples.
            if (i % 5 != 0) continue;
            var labels = View.Labels;
            var you = labels.Where(l => l.IsPlayer).ToList();
            Assert.Single(you);
            Assert.Equal(1f, you[0].Alpha);
            Assert.InRange(you[0].Pixels, View.youMinFraction * h - 0.01f, View.youMaxFraction * h + 0.01f);
            foreach (var l in labels.Where(l => !l.IsPlayer))
            {
                namesSeen++;
                Assert.True(l.Pixels <= View.maxNameFraction * h + 0.01f, $"'{l.Label.Text}' is {l.Pixels:0} px high");
                Assert.True(l.Pixels >= View.minNamePixels, $"'{l.Label.Text}' is drawn at {l.Pixels:0} px");
                Assert.True(l.Rect.X >= 0 && l.Rect.X + l.Rect.W <= w, $"'{l.Label.Text}' is cut by the window's edge");
            }
            for (int a = 0; a < labels.Count; a++)
                for (int b = a + 1; b < labels.Count; b++)
                    Assert.False(Overlap(labels[a].Rect, labels[b].Rect), $"'{labels[a].Label.Text}' covers '{labels[b].Label.Text}' in frame {i}");
            checkedFrames++;
        }
        d.Release();
        // Without these two counts a run that ended early, or drew no names, would pass having
        // checked next to nothing.
        Assert.True(checkedFrames > 30, $"{checkedFrames} frames checked");
        Assert.True(namesSeen > 100, $"{namesSeen} names were drawn");
    }

    [Fact]
    public void Names_close_to_the_camera_fade_out_and_none_grows_past_its_cap()
    {
        using var d = new RedDay();
        d.StartRun();
        var cam = Camera.Main!;
        // a contestant right under the lens and one a little farther off
        var crowd = d.ActiveCrowd.ToList();
        var close = crowd[0];
        var mid = crowd[1];
        var eye = cam.Node.Position;
        close.Node.Position = eye + cam.Node.Forward * 2.5f - new Vector3(0, 2.1f, 0);
        mid.Node.Position = new Vector3(eye.X + 1.5f, 0, eye.Z + 9f);
        d.Frames(2);
        Assert.DoesNotContain(View.Labels, l => l.Label == close.textMeshPro);
        Assert.Equal(0f, close.textMeshPro!.Color.A);
        // the name a few metres off is whole, at most the cap high although its world size would be larger
        d.Frames(30);
        var focal = CrowdView.Focal(cam, d.H.World.ScreenHeight);
        // Depth is taken along the view direction, not as the straight distance to the name. A
        // world size s covers s * focal / depth pixels; the same formula gives the uncapped height
        // from nameSize and the real one from the shrunken Size.
        float depth = Vector3.Dot(mid.textMeshPro!.Node.Position - cam.Node.Position, cam.Node.Forward);
        float natural = View.nameSize * focal / depth;
        Assert.True(natural > View.maxNameFraction * d.H.World.ScreenHeight, "at this distance the name would be larger than the cap");
        Assert.True(mid.textMeshPro.Size < View.nameSize);
        Assert.Equal(View.maxNameFraction * d.H.World.ScreenHeight, mid.textMeshPro.Size * focal / depth, 1);
    }

    [Fact]
    public void A_contestant_in_front_of_the_player_turns_see_through_and_back()
    {
        using var d = new RedDay();
        d.StartRun();
        var cam = Camera.Main!;
        var blocker = d.ActiveCrowd.First();
        var puppet = blocker.Node.GetComponentInChildren<Puppet>()!;
        // halfway between the camera and the player, on the ground
        var p = d.Player.Node.Position;
        var c = cam.Node.Position;
        // The factor 0.3 puts the contestant at the player's X, three tenths of the way to the
        // camera along Z: with a gap of 10 it stands 3 away from the player.
        blocker.Node.Position = new Vector3(p.X, 0, p.Z + (c.Z - p.Z) * 0.3f);
        d.Frames(1);
        Assert.True(View.IsGhost(blocker), "the contestant in front of the player is see-through");
        Assert.Equal(View.ghostAlpha, puppet.ShirtMaterial.Color.A, 3);
        Assert.All(blocker.Node.GetComponentsInChildren<PuppetBadge>(), b => Assert.False(b.Enabled));
        // others are solid
        Assert.All(d.ActiveCrowd.Where(a => a != blocker && !View.IsGhost(a)), a => Assert.Equal(1f, a.Node.GetComponentInChildren<Puppet>()!.ShirtMaterial.Color.A));

        // Eight units to the side clears the line between camera and player, and a single frame
        // has to restore both the shirt and the badges.
        blocker.Node.Position = new Vector3(p.X + 8f, 0, p.Z + 6f);
        d.Frames(1);
        Assert.False(View.IsGhost(blocker));
        Assert.Equal(1f, puppet.ShirtMaterial.Color.A);
        Assert.All(blocker.Node.GetComponentsInChildren<PuppetBadge>(), b => Assert.True(b.Enabled));
    }
}
