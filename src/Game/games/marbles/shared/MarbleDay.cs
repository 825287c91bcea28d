using System.Numerics;
using Engine;
using Game;

namespace Marbles;

/// <summary>Marks the root node of a marble game. Pieces that leave their place in the tree during play (a
/// marble thrown from the hand, bowls handed on by the swap pivot, the marbles left on the table) are parked
/// under it: they stay part of the day and go when the host replaces the day.</summary>
public sealed class MarbleDayRoot : Component
{
}

/// <summary>What the three marble games share: the day's stage, the root they park pieces under, the shot that
/// ends a game, and the day's sound player.</summary>
public static class MarbleDay
{
    /// <summary>The marble games are the day of stage 3.</summary>
    public const int Stage = 3;

    /// <summary>The end screens of a marble game: its completed panel and its lose panel, both from the screen kit.</summary>
    public static KitScreens Screens(MarbleGameUi? ui) => new(ui?.m_PanelCompleted, ui?.m_PanelLose);

    /// <summary>Music of every marble game.</summary>
    public const string Music = "TugOfWarBgSound";

    /// <summary>The root of the marble game <paramref name="n"/> belongs to (the node carrying
    /// <see cref="MarbleDayRoot"/>), or the top of its tree outside a day.</summary>
    public static Node RootOf(Node n)
    {
        for (var p = n; p != null; p = p.Parent)
            if (p.GetComponent<MarbleDayRoot>() != null) return p;
        return n.Root;
    }

    /// <summary>"Dance" followed by a digit drawn from 1, 2 and 3.</summary>
    public static string DanceState(Random rnd) => "Dance" + rnd.Next(1, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The player in the tracksuit with short dark hair.</summary>
    public static PuppetLook PlayerLook()
    {
        var look = ContestantLooks.Player();
        look.HairStyle = HairStyle.Short;
        look.Hair = ContestantLooks.Hairs[1];
        return look;
    }

    /// <summary>The opponent across the table: another contestant in the tracksuit.</summary>
    public static PuppetLook RivalLook()
    {
        var look = ContestantLooks.Player();
        look.Name = "Rival";
        look.Number = "218";
        look.Skin = ContestantLooks.Skins[3];
        look.HairStyle = HairStyle.Spiky;
        look.Hair = ContestantLooks.Hairs[0];
        look.NumberColor = Color.Black;
        return look;
    }

    /// <summary>The day's own sound player with the clips the marble games play.</summary>
    public static AudioManager Audio(Node root)
    {
        var audio = new Node("Audio", root);
        return audio.AddComponent(new AudioManager
        {
            soundsFX = AudioClips.GetMany("Victory", "AppError", "gun_rifle_shot_04"),
            musics = AudioClips.GetMany(Music),
        });
    }

    /// <summary>A person of the day: a puppet at <paramref name="position"/> turned by <paramref name="yaw"/>
    /// under a holder node whose rotation is the character's (the games turn it), with a soft shadow and a
    /// blood burst ready at its chest. Returns the puppet's animator.</summary>
    public static Animator Character(Node parent, string name, PuppetLook look, Vector3 position, float yaw, out Node body, out ParticleEffect blood)
    {
        var spot = new Node(name + "Spot", parent) { LocalPosition = position, LocalRotation = MathUtil.Euler(0, yaw, 0) };
        body = new Node(name, spot);
        var model = PuppetBuilder.Build(look);
        model.SetParent(body, false);
        body.AddComponent(new BlobShadow { Radius = 0.45f });
        var fx = new Node("HitFx", body) { LocalPosition = new Vector3(0, 1.25f, 0) };
        blood = GameEffects.Blood(fx, playOnAwake: false);
        return model.GetComponent<Animator>()!;
    }

    /// <summary>A name floating over a character's head ("YOU", "RIVAL").</summary>
    public static TextLabel NameTag(Node body, string text, Color color, float height = 2.15f)
    {
        var n = new Node("NameTag", body) { LocalPosition = new Vector3(0, height, 0) };
        return n.AddComponent(new TextLabel { Text = text, Size = 0.11f, Color = color, MaxDistance = 30f });
    }
}

/// <summary>The guard who ends a marble game: a rifle shot (tracer and flash) at the loser's chest and the
/// blood burst there. The shot's sound is the game's own one-shot, so the rifle itself stays silent.</summary>
public sealed class MarbleShooter : Component
{
    public Gun? gun;
    public int Shots { get; private set; }

    public void Shoot(Node? target, ParticleEffect? blood)
    {
        Shots++;
        if (gun.Alive())
        {
            gun!.OnRotate();
            var to = target != null ? target.Position + new Vector3(0, 1.25f, 0) : gun.MuzzlePosition + gun.Node.Forward * 5f;
            gun.OnActive(new[] { gun.MuzzlePosition, to });
        }
        if (blood.Alive()) blood!.Play();
    }

    /// <summary>Guards of a marble game, each a rifle whose shot sound comes from the game's sound player.</summary>
    public static MarbleShooter Build(Node parent, IReadOnlyList<GuardPlace> places, Color tower)
    {
        var guns = SceneKit.Guards(parent, places, ContestantLooks.Guard, tower);
        foreach (var g in guns) g.source = null;
        return parent.AddComponent(new MarbleShooter { gun = guns.Length > 0 ? guns[0] : null });
    }
}
