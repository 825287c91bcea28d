using System.Collections;
using System.Numerics;
using Engine;
using Game;

namespace GlassBridgeGame;

/// <summary>The other contestants: it creates them on the start platform, starts their turns one after another
/// and, when the round ends, has the guards shoot every one of them who never left the start.</summary>
public sealed class BotController : Component
{
    public static BotController? Instance { get; private set; }
    static BotController() { World.RegisterReset(() => Instance = null); }

    /// <summary>Seconds between the starts of two bots' turns.</summary>
    public const float TurnSpacing = 3.5f;

    public Gun?[] gun = new Gun?[2];
    public SetUpBridge? SetUpBridge;
    public Template? Bot;
    public List<BotMoving> BotMovings = new();
    public float botCount;

    private bool _volleyDone;

    /// <summary>Shots the guards fired in the final volley.</summary>
    public int VolleyShots { get; private set; }
    /// <summary>The final volley has started.</summary>
    public bool VolleyStarted { get; private set; }
    /// <summary>The bots' turns have been started.</summary>
    public bool TurnsStarted { get; private set; }

    public override void Awake() => Instance = this;
    public override void OnDestroy() { if (Instance == this) Instance = null; }

    /// <summary>Eight bots, or two fewer than the pairs on a bridge of more than ten.</summary>
    public static int BotCountFor(int pairs) => pairs > 10 ? pairs - 2 : 8;

    public override void Start()
    {
        int count = SetUpBridge?.glassCount ?? SetUpBridge.MinCount;
        botCount = BotCountFor(count);
        if (Bot == null) return;
        var rnd = World.Random;
        for (int i = 0; i < (int)botCount; i++)
        {
            var n = World.Instantiate(Bot, Node);
            n.LocalScale = new Vector3(Range(rnd, 0.8f, 1.1f), Range(rnd, 0.8f, 1.1f), Range(rnd, 0.8f, 1.1f));
            n.LocalPosition = new Vector3(Range(rnd, -1.2f, 1.2f), 1.15f, Range(rnd, -3.5f, -2f));
            var bot = n.GetComponent<BotMoving>();
            if (bot == null) continue;
            bot.SetUpBridge = SetUpBridge;
            bot.id = i;
            BotMovings.Add(bot);
        }
        if (BotMovings.Count > 0) BotMovings[0].Node.LocalPosition = new Vector3(-0.6f, 1.1f, -1.6f);
    }

    public static float Range(Random rnd, float min, float max) => min + (max - min) * (float)rnd.NextDouble();

    /// <summary>Every bot starts its turn loop, bot i after i × 3.5 s.</summary>
    public void BotMove()
    {
        TurnsStarted = true;
        foreach (var bot in BotMovings)
            if (bot.Alive() && bot.IsActiveAndEnabled) bot.StartTurns(bot.id * TurnSpacing);
    }

    /// <summary>The guards shoot, one after another, every bot still standing where it never jumped from.</summary>
    public void PlayEndGame()
    {
        // the volley is fired once, however often the wave reaches the end
        if (_volleyDone) return;
        _volleyDone = true;
        VolleyStarted = true;
        StartCoroutine(Volley());
    }

    private IEnumerator Volley()
    {
        var rnd = World.Random;
        for (int i = 0; i < BotMovings.Count; i++)
        {
            var bot = BotMovings[i];
            if (!bot.Alive() || !bot.Node.ActiveInHierarchy || bot.botMove) continue;
            yield return new WaitSeconds(0.2f);
            if (!bot.Alive()) continue;
            var g = gun.Length > 0 ? gun[rnd.Next(gun.Length)] : null;
            g?.OnActive(new[] { g.MuzzlePosition, bot.Node.Position + Vector3.UnitY * 0.5f });
            VolleyShots++;
            bot.Shot();
            bot.animator?.SetTrigger("Dead");
            AudioManager.Instance?.PlayOneShot("gun_rifle_shot_04", 0.8f);
            if (i % 2 == 0) bot.FXDeath?.Play();
            yield return null;
        }
        yield return new WaitSeconds(1f);
    }
}
