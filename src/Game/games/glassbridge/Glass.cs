using System.Collections;
using System.Numerics;
using Engine;
using Game;
using plexon.sdk;

namespace GlassBridgeGame;

/// <summary>One pane of the bridge. A pane that holds (status 1) carries whoever lands on it; a pane that breaks
/// (status 0) shatters under the first contestant who touches it and is broken from then on (status 3): its
/// collider is gone, so a later contestant who lands there falls through the gap.</summary>
public sealed class Glass : Component
{
    public const int Breaks = 0, Holds = 1, Broken = 3;
    public const string ContestantTag = "Player";

    /// <summary>The pair this pane belongs to, 0 nearest the start.</summary>
    public int id;
    public int status = Breaks;
    /// <summary>A contestant stands on it.</summary>
    public bool isBlock;
    /// <summary>Carries the pane's renderer; its material colour is the pane's colour.</summary>
    public Node? ThisGlass;
    public Color ColorBase;
    public Color ColorFlicker;
    /// <summary>Its children are the shards, each with a rigid body.</summary>
    public Node? BrokenGlass;
    /// <summary>[0] the intact pane, [1] the broken pane.</summary>
    public Node?[] OnGlass = new Node?[2];
    /// <summary>Played when the pane shatters in the final wave.</summary>
    public ParticleEffect? Fx;
    /// <summary>Side decorations: the left row shows <see cref="Left"/>, the right row <see cref="Right"/>.</summary>
    public Node? Left, Right;

    /// <summary>Glow added while the pane flashes, so the flash reads under any light.</summary>
    public Color FlickerGlow = new(0.1f, 0.75f, 0.15f);

    private Color _baseGlow;
    private Routine? _flash;
    /// <summary>Contestants touching the pane: when it goes they must fall, even those that had come to rest.</summary>
    private readonly HashSet<Rigidbody> _touching = new();

    /// <summary>The pane has shattered (under a contestant or in the final wave).</summary>
    public bool IsShattered { get; private set; }
    /// <summary>Times the pane shattered (never more than once).</summary>
    public int ShatterCount { get; private set; }
    /// <summary>How many flashes the pane has shown.</summary>
    public int FlashCount { get; private set; }
    /// <summary>The pane is showing its flash colour now.</summary>
    public bool IsFlashing => Material != null && Material.Color == ColorFlicker && FlashCount > 0;

    public Material? Material => ThisGlass?.GetComponent<MeshRenderer>()?.Material ?? ThisGlass?.GetComponent<ShapeRenderer>()?.Material;
    public Collider? Collider => Node.GetComponent<Collider>();

    public override void Start()
    {
        var m = Material;
        if (m != null) { ColorBase = m.Color; _baseGlow = m.Emission; }
        ColorFlicker = new Color(0f, 1f, 0f, 1f);
        OnGlass[0]?.SetActive(true);
        OnGlass[1]?.SetActive(false);
    }

    /// <summary>Lights the pane in its flash colour for <paramref name="time"/> seconds.</summary>
    public void OnFlicker(float time)
    {
        var m = Material;
        if (m == null) return;
        if (_flash != null) StopCoroutine(_flash);
        FlashCount++;
        m.Color = ColorFlicker;
        m.Emission = FlickerGlow;
        _flash = StartCoroutine(EndFlash(m, time));
    }

    private IEnumerator EndFlash(Material m, float time)
    {
        yield return new WaitSeconds(time);
        m.Color = ColorBase;
        m.Emission = _baseGlow;
        _flash = null;
    }

    /// <summary>The final wave: <paramref name="time"/> seconds from now the pane shatters and plays its effect.</summary>
    public void OnVictory(float time) => StartCoroutine(Victory(time));

    private IEnumerator Victory(float time)
    {
        yield return new WaitSeconds(time);
        if (IsShattered) yield break;   // a gap stays a gap
        DestroyGlass();
        Fx?.Play();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var body = ContestantOf(collision);
        if (body == null) return;
        if (collision.Rigidbody != null) _touching.Add(collision.Rigidbody);
        if (status != Breaks)
        {
            isBlock = true;
            return;
        }
        DestroyGlass();
        var player = body.GetComponent<PlayerManager>();
        if (player != null)
        {
            AudioManager.Instance?.PlayOneShot("Scream", 1f);
            player.animator?.CrossFadeInFixedTime("Falling", 0.1f);
            player.isFail = true;
            CameraControler.Instance?.PlayerLose();
        }
        var bot = body.GetComponent<BotMoving>();
        if (bot != null)
        {
            AudioManager.Instance?.PlayOneShot("Scream", 1f);
            bot.animator?.CrossFadeInFixedTime("Falling", 0.1f);
            bot.isFail = true;
        }
        isBlock = true;
        status = Broken;
    }

    public override void OnCollisionStay(Collision collision)
    {
        if (ContestantOf(collision) == null) return;
        if (collision.Rigidbody != null) _touching.Add(collision.Rigidbody);
        if (status == Holds) isBlock = true;
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (collision.Rigidbody != null) _touching.Remove(collision.Rigidbody);
    }

    /// <summary>The contestant's node behind a contact, or null when it is not a contestant.</summary>
    private static Node? ContestantOf(Collision c)
    {
        var n = c.Rigidbody?.Node ?? c.Node;
        return n.Tag == ContestantTag ? n : null;
    }

    /// <summary>Shatters the pane: glass sound, a buzz, the broken model instead of the intact one, the collider
    /// off, and every shard thrown down and sideways with a spin.</summary>
    public void DestroyGlass()
    {
        if (IsShattered) return;
        IsShattered = true;
        ShatterCount++;
        var rnd = World.Random;
        AudioManager.Instance?.PlayOneShot("Glass" + rnd.Next(1, 3), 1f);
        GameHelper.Vibrate(Type_vibreate.Vib_Success);
        OnGlass[0]?.SetActive(false);
        OnGlass[1]?.SetActive(true);
        var own = Collider;
        if (own != null) own.Enabled = false;
        foreach (var rb in _touching) if (rb.Alive()) rb.WakeUp();
        _touching.Clear();
        if (BrokenGlass == null) return;
        foreach (var shard in BrokenGlass.Children)
        {
            var rb = shard.GetComponent<Rigidbody>();
            if (rb == null) continue;
            rb.IsKinematic = false;
            rb.Velocity = new Vector3(rnd.Next(-10, 10), -8f, rnd.Next(-5, 5));
            rb.AddTorque(shard.Up * 10f);
        }
    }
}
