/*
 * Turns trigger contacts on the road into game effects, chosen by the layer or tag of the node
 * touched. Obstacles go to PlayerManager as lost power or death, while coins and energy items are
 * counted and play their effects. The energy amount kept here is separate from PlayerManager's
 * power: SetFillPower raises it, TriggerObstacle lowers it, and both redraw the same bar. Speed
 * gates write the forward speed straight into the road movement. PlayerManager calls the reset
 * methods before each level.
 */
using System.Numerics;
using Engine;

namespace FR;

/// <summary>What the player touches on the road: obstacles (power or death), coins, energy items and speed gates;
/// and the energy bar they fill or flash.</summary>
public sealed class PlayerColliderHandle : Component
{
    public ParticleEffect? fxMoney, fxEnergy;
    public PlayerManager? playerManager;
    /// <summary>Energy collected, 0 to 51.</summary>
    public float amountBarPower;
    public Text? textDecreasePower;
    public Node? fxSpeed;

    public const float FullBar = 50f;
    /// <summary>
    /// -1 means not looked up yet. The layer number is found on first use and forgotten on a world
    /// reset, so it is looked up again afterwards.
    /// </summary>
    private static int _obstacleLayer = -1;
    static PlayerColliderHandle() { World.RegisterReset(() => _obstacleLayer = -1); }
    public static int ObstacleLayer => _obstacleLayer >= 0 ? _obstacleLayer : (_obstacleLayer = LayerMask.NameToLayer("Obstacle"));

    public int CoinsTaken { get; private set; }
    public int EnergyTaken { get; private set; }

    public override void OnTriggerEnter(Collider other)
    {
        var pm = playerManager;
        // Contacts count only during the run. Die changes the game state to MENU, so later
        // contacts of a dead player stop here.
        if (pm == null || GameManager.Existing?.gameStates != GAMESTATES.INGAME) return;
        var n = other.Node;
        if (n.Layer == ObstacleLayer && !pm.isInvulnerable)
        {
            // The component may sit on the touched node or on a parent. With one, the hit costs 5
            // energy and the obstacle's own power change, and AddPower also knocks off an outfit
            // piece; without one, the touch kills at once.
            var obstacle = n.GetComponent<Obstacle>() ?? n.GetComponentInParent<Obstacle>();
            if (obstacle != null)
            {
                TriggerObstacle(5);
                pm.AddPower(obstacle.decreasePoint, true);
            }
            else
            {
                pm.PlayAction("Die", 0.1f, true);
                AudioManager.Instance?.PlayOneShot("DeadSound", 1f);
                pm.Die();
            }
        }
        // This goes by tag, not layer: it takes energy but no power, and also applies while the
        // player is invulnerable.
        if (n.Tag == "Obstacle") TriggerObstacle(5);
        if (n.Tag == "Money")
        {
            var m = n.GetComponent<Money>() ?? n.GetComponentInParent<Money>();
            // Taken keeps an item that is already collected from paying out again.
            if (m != null && !m.Taken)
            {
                fxMoney?.Play();
                var fx = MoneyFXUI.Instance;
                // When there is no effect screen, the null-conditional call skips its arguments
                // too, so fx.Node is not read.
                fx?.PlayFx3(UiPoint.FromWorld(Node.Position + new Vector3(0, 1.5f, 0), fx.Node));
                CoinsTaken++;
                m.Trigger();
            }
        }
        if (n.Tag == "ItemEnergy")
        {
            var e = n.GetComponent<Energy>() ?? n.GetComponentInParent<Energy>();
            if (e != null && !e.Taken)
            {
                fxEnergy?.Play();
                var fx = EnergyFXUI.Instance;
                fx?.PlayFx3(UiPoint.FromWorld(Node.Position + new Vector3(0, 1.5f, 0), fx.Node));
                EnergyTaken++;
                e.Trigger();
                SetFillPower();
            }
        }
        if (n.Tag == "StartSpeed")
        {
            ShowSpeedFx(true);
            // Hiding the gate keeps it from firing again on this pass. The speed stays at 40 until
            // an end gate or ResetFxSpeed brings it back to 20.
            n.SetActive(false);
            AudioManager.Instance?.PlayOneShot("Boost", 1f);
            if (pm.playerMovementX != null) pm.playerMovementX.SpeedZ = 40f;
        }
        if (n.Tag == "EndSpeed")
        {
            ShowSpeedFx(false);
            n.SetActive(false);
            if (pm.playerMovementX != null) pm.playerMovementX.SpeedZ = 20f;
        }
    }

    public void ShowSpeedFx(bool on) => fxSpeed?.SetActive(on);

    /// <summary>An obstacle hit: the energy bar loses <paramref name="n"/> and flashes red.</summary>
    public void TriggerObstacle(int n)
    {
        // Stops at zero: with n = 5, an amount of 12 becomes 7 and 3 becomes 0.
        amountBarPower = amountBarPower < n ? 0f : amountBarPower - n;
        if (textDecreasePower != null)
        {
            textDecreasePower.text = "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "HP";
            var pop = textDecreasePower.Node.Parent ?? textDecreasePower.Node;
            pop.SetActive(true);
            // Ends a pop still running from an earlier hit, so the label starts again from 0.6 of
            // its size. It may be destroyed during the 0.6 s wait, hence the Alive check.
            pop.DOKill();
            pop.LocalScale = new Vector3(0.6f);
            pop.DOScale(1f, 0.1f).OnComplete(() => DOVirtual.DelayedCall(0.6f, () => { if (pop.Alive()) pop.SetActive(false); }));
        }
        var bar = GameManager.Existing?.uiController?.ingameUI?.fillBarHPPlus;
        if (bar != null)
        {
            bar.FillAmount = amountBarPower / FullBar;
            var red = new Color(0.95f, 0.2f, 0.2f); var green = new Color(0.3f, 0.9f, 0.35f);
            bar.DOKill();
            // Making the bar the sequence's target lets the DOKill above stop an earlier flash.
            // The flash ends on green, the bar's resting colour.
            var seq = DOTween.Sequence().SetTarget(bar);
            seq.AppendCallback(() => bar.Color = red).AppendInterval(0.15f)
               .AppendCallback(() => bar.Color = green).AppendInterval(0.15f)
               .AppendCallback(() => bar.Color = red).AppendInterval(0.15f)
               .AppendCallback(() => bar.Color = green).AppendInterval(0.1f);
        }
    }

    /// <summary>One more energy item: the bar grows by one until it is past full, then shows its full marker.</summary>
    public void SetFillPower()
    {
        var ui = GameManager.Existing?.uiController?.ingameUI;
        // The amount may pass full by one. From empty, the 51st item brings it to 51 with the
        // marker still hidden; the 52nd adds nothing and shows the marker. The fill is clamped
        // because 51 / 50 is 1.02.
        if (amountBarPower <= FullBar)
        {
            amountBarPower += 1f;
            ui?.powerBarHPPlus?.SetActive(false);
        }
        else ui?.powerBarHPPlus?.SetActive(true);
        if (ui?.fillBarHPPlus != null) ui.fillBarHPPlus.FillAmount = MathUtil.Clamp01(amountBarPower / FullBar);
    }

    public void ResetFillPower()
    {
        amountBarPower = 0f;
        var ui = GameManager.Existing?.uiController?.ingameUI;
        if (ui?.fillBarHPPlus != null) ui.fillBarHPPlus.FillAmount = 0f;
        ui?.powerBarHPPlus?.SetActive(false);
    }

    /// <summary>
    /// Needed when a level ends between a start gate and its end gate, which would otherwise leave
    /// the boost on.
    /// </summary>
    public void ResetFxSpeed()
    {
        ShowSpeedFx(false);
        if (playerManager?.playerMovementX != null) playerManager.playerMovementX.SpeedZ = 20f;
    }
}
