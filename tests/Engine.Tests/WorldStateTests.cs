/*
 * Checks the lifetime of a world: which components belong to it, what disposing it releases and
 * which static state a new world starts afresh. The first tests use two helper components, one
 * that counts its callbacks and one that adds more components in the middle of being disabled, to
 * see that late arrivals share the fate of their tree. The disposal tests hold on to objects from
 * the world and question them after it has gone. The last tests create worlds one after another
 * and compare what each one begins with.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>What one world owns, what a new world resets, and what disposing a world frees.</summary>
public class WorldStateTests
{
    private const float Dt = 1f / 60f;

    private sealed class Counter : Component
    {
        public int Enables, Disables, Updates;
        public override void OnEnable() => Enables++;
        public override void OnDisable() => Disables++;
        public override void Update() => Updates++;
    }

    /// <summary>Adds a component, and a child node with one, while it is being disabled.</summary>
    private sealed class AddsOnDisable : Component
    {
        public Counter? Added;
        public Node? AddedChild;
        public override void OnDisable()
        {
            // OnDisable can run more than once in a component's life, so this guard makes the
            // additions happen the first time only and keeps the test's counts fixed.
            if (Added != null) return;
            // The node is in the middle of being disabled here, so whatever walks the tree has to
            // cope with a component and a child that were not there when it began.
            Added = Node.AddComponent<Counter>();
            AddedChild = new Node("late child", Node);
            AddedChild.AddComponent<Counter>();
        }
    }

    // ------------------------------------------------------------------ detaching a tree

    [Fact]
    public void A_component_added_by_OnDisable_while_its_tree_leaves_the_world_leaves_with_it()
    {
        var w = new World { RethrowExceptions = true };
        var top = w.CreateNode("top");
        var mid = new Node("mid", top);
        var adder = mid.AddComponent<AddsOnDisable>();
        new Node("leaf", mid).AddComponent<Counter>();
        w.Step(Dt);
        int before = w.ComponentCount;

        var outside = new Node("outside");       // not in any world
        // The new parent belongs to no world, so this takes the whole tree out of the world and
        // fires OnDisable on the way.
        top.SetParent(outside, false);

        Assert.Equal(0, w.ErrorCount);
        Assert.NotNull(adder.Added);
        Assert.Equal(before - 2, w.ComponentCount);   // the adder and the leaf's counter left; nothing new stayed
        Assert.Empty(w.FindAll<Counter>(includeInactive: true));
        Assert.Null(mid.World);
        Assert.Null(adder.AddedChild!.World);
        // The late component must get its own OnDisable exactly once, neither skipped nor repeated
        // by the walk that was already under way.
        Assert.Equal(1, adder.Added!.Disables);

        // coming back, everything the tree holds now joins again and runs
        top.SetParent(w.Root, false);
        w.StepFrames(2);
        // The three are the leaf's counter, the one added to the middle node and the one on the
        // late child.
        Assert.Equal(3, w.FindAll<Counter>().Count);
        Assert.True(adder.Added.Updates > 0);
        Assert.Equal(0, w.ErrorCount);
    }

    /// <summary>
    /// False asks for destruction at the end of the frame, true for destruction on the spot; the
    /// additions made in OnDisable must not survive either way.
    /// </summary>
    public static TheoryData<bool> DestroyWays => new() { false, true };

    [Theory]
    [MemberData(nameof(DestroyWays))]
    public void A_component_added_by_OnDisable_while_its_node_is_destroyed_is_destroyed_too(bool immediate)
    {
        var w = new World { RethrowExceptions = true };
        // Taken before the node exists, so the final comparison holds whatever number of
        // components a new world starts with.
        int baseline = w.ComponentCount;
        var n = w.CreateNode("doomed");
        var adder = n.AddComponent<AddsOnDisable>();
        w.Step(Dt);

        // The deferred way needs a step, because the node is destroyed at the end of that frame;
        // the immediate way must be done when the call returns.
        if (immediate) w.DestroyImmediate(n);
        else { Component.Destroy(n); w.Step(Dt); }

        Assert.Equal(0, w.ErrorCount);
        Assert.True(n.Destroyed);
        Assert.True(adder.Added!.Destroyed);
        Assert.Equal(baseline, w.ComponentCount);
        w.StepFrames(2);
        // The late component never gets an Update, not even in frames stepped after the
        // destruction.
        Assert.Equal(0, adder.Added.Updates);
    }

    // ------------------------------------------------------------------ disposal

    [Fact]
    public void Dispose_frees_the_physics_world_and_can_be_called_twice()
    {
        var w = new World { RethrowExceptions = true };
        var ball = PhysicsScene.Ball(w, "ball", new Vector3(0, 5, 0));
        var rb = ball.GetComponent<Rigidbody>()!;
        w.StepSeconds(0.2f);
        var physics = w.FindSystem<PhysicsSystem>()!;
        Assert.True(physics.HasJitterWorld);
        var fallingAt = rb.Velocity;
        // Makes sure the ball is really falling. With a velocity near zero, the comparison after
        // disposal could also pass on a value that had been cleared.
        Assert.True(fallingAt.Y < -1f);

        w.Dispose();
        Assert.True(w.IsDisposed);
        Assert.True(physics.IsDisposed);
        Assert.False(physics.HasJitterWorld);
        Assert.Null(rb.Body);
        Assert.Equal(fallingAt, rb.Velocity);   // the last value, not freed memory
        Assert.NotSame(w, World.Current);

        w.Dispose();                           // a second call does nothing
        Assert.True(w.IsDisposed);
        // Disposing twice is allowed but stepping afterwards is not: the world throws instead of
        // running on without its physics.
        Assert.Throws<ObjectDisposedException>(() => w.Step(Dt));
    }

    [Fact]
    public void Dispose_silences_what_the_world_still_plays()
    {
        var w = new World { RethrowExceptions = true };
        var rec = new RecordingAudioBackend();
        var audio = w.GetSystem<AudioSystem>();
        // The recording backend goes in before the source exists, so that it catches each Play and
        // can later tell which voices were stopped.
        audio.Backend = rec;
        var src = w.CreateNode("music").AddComponent<AudioSource>();
        src.clip = new AudioClip("loop", new float[22050]);
        // Looping keeps the source from ending on its own, so after Dispose its silence can only
        // come from the disposal.
        src.loop = true;
        w.StepFrames(2);
        Assert.True(src.isPlaying);
        // The source has started by itself within the two frames. Single needs exactly one Play
        // event, so the voice is read before the one-shot below can add another.
        int voice = rec.OfKind(AudioEventKind.Play).Single().Voice;
        // This voice belongs to no AudioSource, so disposal has to stop it through the audio
        // system rather than through a component.
        int loose = audio.PlayOneShot(new AudioClip("shot", new float[22050]));

        w.Dispose();
        Assert.True(rec.WasStopped(voice));
        Assert.True(rec.WasStopped(loose));
        Assert.False(src.isPlaying);
    }

    // ------------------------------------------------------------------ statics reset by a new world

    private static List<string> WarningsAbout(string text, Action act)
    {
        // Runs the action and returns the warning lines that contain the text. Callers pass a name
        // unique to their test, so warnings logged elsewhere do not count.
        var lines = new List<string>();
        void OnLine(string l) { if (l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains(text)) lines.Add(l); }
        Log.LineWritten += OnLine;
        // The log event is static, so the handler is removed even when the action throws;
        // otherwise it would go on collecting lines during later tests.
        try { act(); }
        finally { Log.LineWritten -= OnLine; }
        return lines;
    }

    [Fact]
    public void A_new_world_restarts_the_puppet_phases()
    {
        // Puts the sequence at its beginning, whatever puppets were built earlier in the same
        // process.
        _ = new World();
        // ToArray builds the three puppets now and once. The query is lazy, so without it each
        // later use of the result would build three new ones with other variations.
        var first = Enumerable.Range(0, 3).Select(_ => PuppetBuilder.Build().GetComponent<Puppet>()!.variation).ToArray();
        Assert.Equal(3, first.Distinct().Count());   // a crowd is out of step
        // Moves the sequence on by one more, so the second set can match the first only if the new
        // world really restarts it.
        _ = PuppetBuilder.Build();                   // more puppets before the next world

        _ = new World();
        var again = Enumerable.Range(0, 3).Select(_ => PuppetBuilder.Build().GetComponent<Puppet>()!.variation).ToArray();
        Assert.Equal(first, again);
    }

    [Fact]
    public void A_new_world_warns_again_about_an_unknown_clip_name()
    {
        const string name = "no_such_clip_for_world_test";
        // Three lookups in two worlds: the first warns, the second is silent because the name is
        // known by then, and the third warns again after the new world. That makes two lines.
        var lines = WarningsAbout(name, () =>
        {
            _ = new World();
            AudioClips.Get(name);
            AudioClips.Get(name);
            _ = new World();
            AudioClips.Get(name);
        });
        Assert.Equal(2, lines.Count);
    }

    [Fact]
    public void A_new_world_warns_again_about_a_missing_state_of_the_shared_controller()
    {
        const string state = "NoSuchStateForWorldTest";
        var lines = WarningsAbout(state, () =>
        {
            // Each round plays the missing state twice in a new world on the same shared
            // controller. Four calls must give two warnings: one per world, although the
            // controller outlives both.
            for (int k = 0; k < 2; k++)
            {
                var w = new World { RethrowExceptions = true };
                var a = w.CreateNode("a").AddComponent(new Animator { controller = AnimatorController.SharedHumanoid });
                a.Play(state);
                a.Play(state);
            }
        });
        Assert.Equal(2, lines.Count);
    }

    [Fact]
    public void Each_world_has_its_own_render_settings_starting_from_the_defaults()
    {
        var a = new World();
        // The first world is changed before the second is created, so settings shared between them
        // or copied over would show up in the second.
        a.RenderSettings.Fog = true;
        a.RenderSettings.SkyTop = Color.Red;
        var b = new World();
        Assert.False(b.RenderSettings.Fog);
        Assert.Equal(new RenderSettings().SkyTop, b.RenderSettings.SkyTop);
        // Creating the second world must not reset the first one's settings either.
        Assert.True(a.RenderSettings.Fog);
        Assert.NotSame(a.RenderSettings, b.RenderSettings);
    }
}
