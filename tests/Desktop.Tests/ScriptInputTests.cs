/*
 * Covers the two stages of ScriptInput. Parse turns inline text or a file into steps and throws a
 * ScriptException for a bad one; Poll, called once per frame, writes the pointer and the held keys
 * into a RawInput. The polling tests count frames by calling Poll in a loop, so they need neither
 * a world nor a window.
 */
using System.Numerics;
using Desktop;
using Engine;

namespace Desktop.Tests;

/// <summary>Scripted input: every step is checked when the script is read, and a scripted Space holds the
/// finger as the Space bar does in the window.</summary>
public sealed class ScriptInputTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "script-test-" + Guid.NewGuid().ToString("N"));

    public ScriptInputTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    [Theory]
    [InlineData("10 jump", "line 1, step 1 \"10 jump\"", "unknown action 'jump'")]
    [InlineData("0 down 10 10; 5 up; x up", "line 1, step 3 \"x up\"", "'x' is not a frame number")]
    [InlineData("-4 up", "step 1 \"-4 up\"", "not a frame number")]
    [InlineData("5 key Spacebar", "step 1 \"5 key Spacebar\"", "unknown key 'Spacebar'")]
    [InlineData("5 key", "step 1", "takes one key name")]
    [InlineData("5 move 10", "step 1 \"5 move 10\"", "takes two numbers")]
    [InlineData("5 down ten 20", "\"5 down ten 20\"", "are not two numbers")]
    [InlineData("5 up 3", "\"5 up 3\"", "'up' takes nothing")]
    [InlineData("5", "step 1 \"5\"", "an action is missing")]
    [InlineData("1 up;\n2 up\n3 hop", "line 3, step 1 \"3 hop\"", "unknown action 'hop'")]
    public void A_bad_step_is_named_with_its_line_when_the_script_is_read(string script, string where, string why)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptInput.Parse(script));
        Assert.StartsWith("--script: ", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(why, e.Message);
        // The message must fit on one line even when the script itself spans several.
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void A_script_file_is_read_with_comments_and_its_errors_name_the_file_and_line()
    {
        var good = Path.Combine(_dir, "good.txt");
        // The comment line and the blank line add no steps, and the last line holds two, so the
        // count is 1 + 1 + 2 = 4.
        File.WriteAllText(good, "# start the run\n120 down 270 800\n\n130 up  # let go\n200 key Space; 260 keyup Space\n");
        var s = ScriptInput.Parse(good);
        Assert.Equal(4, s.StepCount);
        Assert.Equal(260, s.LastFrame);

        var bad = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(bad, "120 down 270 800\n130 up\n140 tap 3 4\n");
        var e = Assert.Throws<ScriptException>(() => ScriptInput.Parse(bad));
        Assert.Contains(bad + " line 3, step 1 \"140 tap 3 4\"", e.Message);
    }

    /// <summary>
    /// An argument that doesn't read as steps is treated as a path, so a mistyped file name is
    /// reported as missing and not as a bad step.
    /// </summary>
    [Theory]
    [InlineData("steps.txt")]
    [InlineData("./missing/steps")]
    [InlineData("")]
    public void A_missing_file_is_not_taken_for_inline_steps(string arg)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptInput.Parse(arg));
        Assert.Contains("no such file", e.Message);
    }

    private sealed class FixedMouse : IInputSource
    {
        public Vector2 At = new(33, 44);
        /// <summary>
        /// Reports the pointer as released and no keys as held on every poll, so any hold seen by
        /// the test must come from the script.
        /// </summary>
        public void Poll(RawInput into) { into.PointerPosition = At; into.PointerHeld = false; into.KeysHeld.Clear(); }
    }

    [Fact]
    public void A_scripted_space_holds_the_finger_until_its_keyup()
    {
        var s = ScriptInput.Parse("0 move 100 200; 2 key Space; 5 keyup Space");
        var raw = new RawInput();
        var held = new List<bool>();
        for (int f = 0; f < 8; f++)
        {
            // Nothing stands behind this script to empty the key set, so the loop does it;
            // otherwise keys from an earlier frame could remain.
            raw.KeysHeld.Clear();
            s.Poll(raw);
            held.Add(raw.PointerHeld);
            if (f is >= 2 and < 5) { Assert.Contains(Key.Space, raw.KeysHeld); Assert.Equal(new Vector2(100, 200), raw.PointerPosition); }
        }
        // The press counts from its own frame and the release takes effect on its own frame: key
        // at 2 and keyup at 5 hold frames 2, 3 and 4.
        Assert.Equal(new[] { false, false, true, true, true, false, false, false }, held);

        // in the window, Space holds the finger where the mouse is, as the Space bar does
        var windowed = ScriptInput.Parse("2 key Space; 4 keyup Space");
        // This script has no move step, so the position has to come from the source behind it
        // while the hold comes from Space.
        windowed.Fallthrough = new FixedMouse();
        var r2 = new RawInput();
        for (int f = 0; f < 6; f++)
        {
            windowed.Poll(r2);
            Assert.Equal(f is 2 or 3, r2.PointerHeld);
            if (r2.PointerHeld) Assert.Equal(new Vector2(33, 44), r2.PointerPosition);
        }
    }
}
