/*
 * Drives text labels and their registry through a simulated SDK run, stepping frames by hand and
 * then checking the shown text, the registry's list and the log lines. The registry belongs to the
 * run, so each test builds its SdkRun before it touches MutilLanguage. The Label helper puts a
 * Text and a TextMutil on a node; the label then registers itself when a frame is stepped. A later
 * setLang stores the language and has the registered labels take their text again, each with its
 * own capitalisation rule.
 */
using Engine;
using plexon.sdk;

namespace Game.Tests.Sdk;

/// <summary>Text labels: the capitalisation rules, the language switch and the label registry.</summary>
public class LabelTests
{
    [Theory]
    // no rule
    [InlineData(StateCapText.None, "", "")]
    [InlineData(StateCapText.None, "hELLO world", "hELLO world")]
    [InlineData(StateCapText.None, "ÉCOLE", "ÉCOLE")]
    // first letter up, the rest as it is
    [InlineData(StateCapText.FirstCap, "", "")]
    [InlineData(StateCapText.FirstCap, "a", "A")]
    [InlineData(StateCapText.FirstCap, "hELLO world", "HELLO world")]
    [InlineData(StateCapText.FirstCap, "émile ZOLA", "Émile ZOLA")]
    [InlineData(StateCapText.FirstCap, "e\u0301cole", "E\u0301cole")]
    [InlineData(StateCapText.FirstCap, "\U00010428ab", "\U00010400ab")]
    [InlineData(StateCapText.FirstCap, "ÿ", "Ÿ")]
    [InlineData(StateCapText.FirstCap, "123 abc", "123 abc")]
    [InlineData(StateCapText.FirstCap, "日本語", "日本語")]
    // first letter up, the rest down
    [InlineData(StateCapText.FirstCapOnly, "", "")]
    [InlineData(StateCapText.FirstCapOnly, "x", "X")]
    [InlineData(StateCapText.FirstCapOnly, "A", "A")]
    [InlineData(StateCapText.FirstCapOnly, "hELLO world", "Hello world")]
    [InlineData(StateCapText.FirstCapOnly, "ÉCOLE ÉTÉ", "École été")]
    [InlineData(StateCapText.FirstCapOnly, "ΣΟΦΙΑ", "Σοφια")]
    [InlineData(StateCapText.FirstCapOnly, "ñANDÚ", "Ñandú")]
    // all up, all down
    [InlineData(StateCapText.AllCap, "", "")]
    [InlineData(StateCapText.AllCap, "hELLO world", "HELLO WORLD")]
    [InlineData(StateCapText.AllCap, "ça va", "ÇA VA")]
    [InlineData(StateCapText.AllCap, "ǆ\U00010428", "Ǆ\U00010400")]
    [InlineData(StateCapText.AllLow, "", "")]
    [InlineData(StateCapText.AllLow, "HeLLo WORLD", "hello world")]
    [InlineData(StateCapText.AllLow, "ÀÉÎ Ø", "àéî ø")]
    [InlineData(StateCapText.AllLow, "日本 ABC", "日本 abc")]
    public void Each_capitalisation_rule_shapes_the_default_text(StateCapText cap, string text, string expected)
    {
        using var run = new SdkRun();
        var reg = MutilLanguage.Instance();
        // the key, the format and its argument do not change the answer
        Assert.Equal(expected, reg.getStringWithKey("any_key", cap, FormatText.F_Int, 42, text));
        // An empty key and a null argument are accepted. This test puts nothing into
        // dicStringCurr, so the default text passed last is what gets shaped.
        Assert.Equal(expected, reg.getStringWithKey("", cap, FormatText.None, null, text));
        // This variant takes no capitalisation rule, so the default text must come back unchanged.
        Assert.Equal(text, reg.getStringWithKeyNormal("any_key", text));
    }

    /// <summary>
    /// When `on` is given, `name` is not used, and a Text already on that node is kept, so
    /// `authored` is ignored as well. That is how two labels come to share one text.
    /// </summary>
    private static (Text text, TextMutil label) Label(SdkRun run, string name, string key, TypeText type, string authored,
        StateCapText cap = StateCapText.None, bool onStart = true, bool onAwake = false, Node? on = null)
    {
        var node = on ?? run.World.CreateNode(name);
        var text = node.GetComponent<Text>() ?? node.AddComponent(new Text { text = authored });
        // The flags are set in the initializer, before AddComponent, because a label with
        // setOnAwake applies its text as soon as it is added.
        var label = node.AddComponent(new TextMutil { key = key, typeText = type, stateCap = cap, setOnStart = onStart, setOnAwake = onAwake });
        return (text, label);
    }

    [Fact]
    public void Labels_register_at_their_first_frame_and_only_screen_labels_with_a_key_take_the_text()
    {
        using var run = new SdkRun();
        // Existing looks without creating, whereas Instance() makes the registry when there is
        // none.
        Assert.Null(MutilLanguage.Existing);
        var (screen, screenLabel) = Label(run, "Screen", "k_title", TypeText.Text_UI, "Authored title");
        var (mesh, meshLabel) = Label(run, "Mesh", "k_mesh", TypeText.Text_UI_Label, "Authored mesh");
        var (keyless, keylessLabel) = Label(run, "Keyless", "", TypeText.Text_UI, "Authored keyless");
        var (early, earlyLabel) = Label(run, "Early", "k_early", TypeText.Text_UI, "Authored early", onStart: false, onAwake: true);
        // a label set on creation has its text at once; the others wait for their first frame
        Assert.Equal("", early.text);
        Assert.Equal("Authored title", screen.text);
        // Still empty although the early label already has its text: applying a text and
        // registering are separate steps.
        Assert.Empty(MutilLanguage.Instance().listTxt);
        run.Frames(1);
        // Assert.Equal compares in order, so this also fixes registration order as creation order.
        // A label without a key and one with setOnStart off register too.
        Assert.Equal(new[] { screenLabel, meshLabel, keylessLabel, earlyLabel }, MutilLanguage.Instance().listTxt);
        // the default text passed is empty: a screen label with a key goes blank, other kinds keep their text
        Assert.Equal("", screen.text);
        Assert.Equal("Authored mesh", mesh.text);
        Assert.Equal("Authored keyless", keyless.text);
        // The result follows the key, not the effect: without a key it is false, while the mesh
        // label has a key and answers true although its first frame left its text alone.
        Assert.False(keylessLabel.setText());
        Assert.True(meshLabel.setText());
        // Passing a key stores it on the label first, so the label now counts as keyed and its
        // text goes blank like the first one's.
        Assert.True(keylessLabel.setText("k_now"));
        Assert.Equal("k_now", keylessLabel.key);
        Assert.Equal("", keyless.text);
        Assert.True(screenLabel.isView);
        screen.Node.SetActive(false);
        Assert.False(screenLabel.isView);
        screen.Node.SetActive(true);
        Assert.True(screenLabel.isView);
    }

    [Fact]
    public void A_language_change_is_stored_and_refreshes_every_live_label_in_registration_order()
    {
        using var run = new SdkRun();
        var reg = MutilLanguage.Instance();
        Assert.Equal(new[] { "vi", "th", "ja", "ko" }, reg.listCountryChangeFont);
        // two labels drive one text: the one registered last has the last word
        var shared = run.World.CreateNode("Shared");
        var (text, _) = Label(run, "Shared", "greeting", TypeText.Text_UI, "?", StateCapText.AllCap, on: shared);
        Label(run, "Shared", "greeting", TypeText.Text_UI, "?", StateCapText.FirstCapOnly, on: shared);
        var (other, _) = Label(run, "Other", "greeting", TypeText.Text_UI, "?", StateCapText.AllLow, onStart: false);
        var (gone, goneLabel) = Label(run, "Gone", "greeting", TypeText.Text_UI, "?");
        run.Frames(1);
        Assert.Equal(4, reg.listTxt.Count);
        Assert.Equal("?", other.text); // not applied at start

        // a destroyed label leaves the registry and is not refreshed
        Component.Destroy(gone.Node);
        // A frame is stepped before the list is read, so the removal may be deferred until then.
        run.Frames(1);
        Assert.DoesNotContain(goneLabel, reg.listTxt);
        // A marker written after the destroy; a refresh that still reached this text would
        // overwrite it.
        gone.text = "stale";

        reg.dicStringCurr["greeting"] = "hELLO wORLD";
        reg.setLang("ja");
        Assert.Equal("ja", Prefs.GetString("mem_set_lang", ""));
        Assert.Contains("mysdk: mutil lang initRes 0", run.Lines);
        // AllCap alone would have left "HELLO WORLD" here, so this text proves that the second
        // label wrote last.
        Assert.Equal("Hello world", text.text);
        Assert.Equal("hello world", other.text);
        Assert.Equal("stale", gone.text);
        // Four registered and one was destroyed; the refresh must not register the others again.
        Assert.Equal(3, reg.listTxt.Count);

        reg.setLang("ko");
        Assert.Equal("ko", Prefs.GetString("mem_set_lang", ""));
        Assert.Equal(2, run.Lines.Count(l => l == "mysdk: mutil lang initRes 0"));
    }

    [Fact]
    public void Setting_a_text_keeps_it_for_the_marker_and_a_new_world_starts_an_empty_registry()
    {
        using (var run = new SdkRun())
        {
            var reg = MutilLanguage.Instance();
            var t = run.World.CreateNode("T").AddComponent(new Text { text = "before" });
            // setText leaves the shown text alone, while setTextWithKey below does change it, to
            // the default since "k" has no entry.
            reg.setText(t, "0d0o");
            Assert.Equal("before", t.text);
            reg.setTextWithKey(t, "k", "after");
            Assert.Equal("after", t.text);
            reg.setText(null, "nothing happens");
            Label(run, "L", "k", TypeText.Text_UI, "x");
            run.Frames(1);
            // Only the node made by Label counts; the bare Text above has no TextMutil and so
            // never registers.
            Assert.Single(reg.listTxt);
            reg.reInitRes();
            Assert.Contains("mysdk: mutil lang reInitRes 0", run.Lines);
        }
        using (var run = new SdkRun())
        {
            Assert.Null(MutilLanguage.Existing);
            Assert.Empty(MutilLanguage.Instance().listTxt);
        }
    }
}
