/*
 * Builds the crowd's contestant templates and the one player on a common base: BuildRunnerBody
 * adds the rigid body, the capsule and the puppet model, and hands back the Animator and Puppet
 * found on it. ContestantTemplate returns a template whose lambda builds a complete contestant,
 * while BuildPlayer creates its node at once under the given parent. Both then add hair, a label
 * above the head and a blood effect, and wire these into the component that drives the runner.
 */
using System.Numerics;
using Engine;
using Game;

namespace HideAndSeek;

/// <summary>The runners: the contestant templates of the crowd and the player.</summary>
public static partial class RedLightScene
{
    /// <summary>
    /// Both out values are read from the model's root node, so PuppetBuilder.Build must put the two
    /// components there; the callers go on to use puppet.Hair.
    /// </summary>
    private static Node BuildRunnerBody(Node top, PuppetLook look, out Animator animator, out Puppet puppet)
    {
        // Without gravity and with Y frozen the runner keeps its height, and frozen rotation stops
        // bumps from tipping or spinning it. Physics can move it along X and Z only.
        var body = top.AddComponent(new Rigidbody
        {
            UseGravity = false,
            Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY,
        });
        // A centre at 0.9 with a height of 1.8 puts the capsule's bottom at the feet, y 0.
        top.AddComponent(new CapsuleCollider { Center = new Vector3(0, 0.9f, 0), Radius = 0.28f, Height = 1.8f });
        var model = PuppetBuilder.Build(look);
        model.Name = "Model";
        model.SetParent(top, false);
        animator = model.GetComponent<Animator>()!;
        puppet = model.GetComponent<Puppet>()!;
        return model;
    }

    /// <summary>A contestant template: body, puppet in the tracksuit, hair, name and flag above the head.</summary>
    public static Template ContestantTemplate(int model) => new("Contestant" + model, () =>
    {
        // With no current world there is no shared random source, so a new one picks the look.
        var rnd = World.Current?.Random ?? new Random();
        var top = new Node("Contestant" + model);
        var look = ContestantLooks.BareHeadedContestant(model, rnd);
        top.AddComponent(new Character { PoolId = model });
        var ai = new AICharacter();
        BuildRunnerBody(top, look, out var animator, out var puppet);
        var hair = puppet.Hair.AddComponent(new MeshRenderer { Mesh = HairLibrary.Meshes[0], Material = new Material(HairLibrary.Shade(1, 1)) });

        // The 0.55 scale applies to everything below: the name at 3.87 ends up about 2.13 above
        // the feet.
        var labelRoot = new Node("LabelRoot", top) { LocalScale = new Vector3(0.55f) };
        var name = new Node("Name", labelRoot) { LocalPosition = new Vector3(0, 3.87f, 0) };
        var label = name.AddComponent(new TextLabel { Size = 0.24f, Alignment = TextAnchor.MiddleLeft, Color = Color.White, MaxDistance = 45f });
        // Dividing by 0.55 cancels the label root's scale, so the flag sits 0.2 to the side of the
        // name at a size of 0.8.
        var flag = new Node("Flag", name) { LocalPosition = new Vector3(-0.2f / 0.55f, 0, 0), LocalScale = new Vector3(0.8f / 0.55f) };
        var flagRenderer = flag.AddComponent(new MeshRenderer { Mesh = RedLightLooks.Flags[0], Material = new Material(Color.White) { Unlit = true } });
        var fx = new Node("DeadFx", top) { LocalPosition = new Vector3(0, 1.0f, 0) };
        var blood = GameEffects.Blood(fx, playOnAwake: false);

        ai.deadFx = blood;
        ai.animator = animator;
        ai.body = top.GetComponent<Rigidbody>();
        ai.flags = flagRenderer;
        ai.hair = hair;
        ai.textMeshPro = label;
        ai.flagNode = flag;
        // Added only after its fields are filled, so the component joins the node with its
        // references in place.
        top.AddComponent(ai);
        return top;
    });

    /// <summary>The colour of the player's marker and ground ring.</summary>
    public static readonly Color YouColour = new(1f, 0.86f, 0.16f);

    private static Player BuildPlayer(Node parent)
    {
        var top = new Node("Player", parent) { LocalPosition = new Vector3(0, 0, PlayerStartZ) };
        var look = ContestantLooks.Player();
        BuildRunnerBody(top, look, out var animator, out var puppet);
        // the crowd bumps into the player without shoving it down the field
        top.GetComponent<Rigidbody>()!.Mass = 80f;
        puppet.Hair.AddComponent(new HeadEquip { MatHair = new Material(HairLibrary.Shade(1, 1)) });
        var ring = Shape3(top, "Marker", Shape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(1.1f, 0.02f, 1.1f),
            new Material(YouColour.WithAlpha(0.75f)) { Unlit = true });
        var labelRoot = new Node("LabelRoot", top) { LocalScale = new Vector3(0.55f) };
        // the marker: "YOU" over a pointer just above the head, drawn over the scene and kept clear of the names
        var name = new Node("Name", labelRoot) { LocalPosition = new Vector3(0, 3.6f, 0) };
        name.AddComponent(new TextLabel { Text = "YOU\n▼", Size = 0.3f, Color = YouColour, Alignment = TextAnchor.LowerCenter, OutlineWidth = 0.09f });
        var fx = new Node("DeadFx", top) { LocalPosition = new Vector3(0, 1.0f, 0) };
        var blood = GameEffects.Blood(fx, playOnAwake: false);
        var source = top.AddComponent(new AudioSource { playOnAwake = false, clip = AudioClips.Get("Win") });
        // The returned component goes on to the LevelManager, the camera and the screens; nameTxt
        // is the marker's node, from which Build takes the label.
        return top.AddComponent(new Player
        {
            nameTxt = name,
            rb = top.GetComponent<Rigidbody>(),
            deadFx = blood,
            source = source,
            animator = animator,
        });
    }
}
