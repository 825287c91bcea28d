using System.Numerics;
using Engine;

namespace FR;

/// <summary>A state of an enemy's state machine: each frame it acts and names the next state (itself to stay).</summary>
public abstract class State : Component
{
    public abstract State? Tick(EnemyController enemy, EnemyStats enemyStats, EnemyAnimationHandle? animationHandle);
}

/// <summary>Waits until the fight makes the enemy active, then pursues.</summary>
public sealed class IdleState : State
{
    public State? pursueState;

    public override State? Tick(EnemyController enemy, EnemyStats enemyStats, EnemyAnimationHandle? animationHandle) =>
        enemy.active ? pursueState : this;
}

/// <summary>Walks to the player, stopping at the enemy's stop distance, and hands over to the attack state once the
/// player is within the enemy's attack range. While an attack plays out the enemy stands still.</summary>
public sealed class PursueState : State
{
    public State? attackState;

    public override State? Tick(EnemyController enemy, EnemyStats enemyStats, EnemyAnimationHandle? animationHandle)
    {
        if (enemy.isPreformingAction && enemy.isInteracting)
        {
            enemy.SetMoveAmount(0f, 0.1f);
            enemy.StopAgent();
            return this;
        }
        float d = enemy.DistanceToTarget();
        if (d > enemy.stopDistance)
        {
            enemy.SetMoveAmount(1f, 0.1f);
            enemy.RotateTowardsTarget(0.3f);
            enemy.ChaseTarget();
        }
        else
        {
            enemy.StopAgent();
            enemy.SetMoveAmount(0f, 0.1f);
        }
        return d <= enemy.maxAttackRange ? attackState : this;
    }
}

/// <summary>Fights with the enemy's actions for good: it picks one (never one of the last picks when there are three
/// or more to pick from) and runs it until it fires, then picks the next.</summary>
public sealed class CombatStanceState : State
{
    /// <summary>Action indices picked lately.</summary>
    public List<int> lastNum = new();

    public override State? Tick(EnemyController enemy, EnemyStats enemyStats, EnemyAnimationHandle? animationHandle)
    {
        if (enemy.isInteracting)
        {
            enemy.SetMoveAmount(0f);
            if (enemy.agent != null && enemy.agent.Enabled) enemy.StopAgent();
            return this;
        }
        if (enemy.currentAction == null)
        {
            int count = enemy.enemyActions.Count;
            if (count == 0) return this;
            if (Prefs.GetInt("boss_level", 2) > count) Prefs.SetInt("boss_level", count);
            if (lastNum.Count > 2) lastNum.Clear();
            enemy.currentAction = enemy.enemyActions[RanNumber(0, count)];
        }
        enemy.currentAction?.Action(enemy);
        return this;
    }

    /// <summary>A uniform draw in [min, max); with three or more candidates it is none of the recent picks.</summary>
    public int RanNumber(int min, int max)
    {
        var rnd = (Node?.World ?? Engine.World.Current)?.Random ?? Random.Shared;
        int r = rnd.Next(min, max);
        if (max - min < 3) return r;
        // the recent picks never cover every candidate (the list is emptied past two), so this ends
        while (lastNum.Contains(r)) r = rnd.Next(min, max);
        lastNum.Add(r);
        return r;
    }
}

/// <summary>Throws the enemy's blow when it can, and lets pursuit take over while the blow plays out or recovers.</summary>
public sealed class MeleeState : State
{
    public State? pursueState;
    public EnemyAction? enemyAction;

    public override State? Tick(EnemyController enemy, EnemyStats enemyStats, EnemyAnimationHandle? animationHandle)
    {
        if (enemy.isInteracting || enemy.isPreformingAction) return pursueState;
        if (enemyAction == null) return pursueState;
        animationHandle?.PlayAnimation(enemyAction.animationName, true, 0.1f);
        enemy.isPreformingAction = true;
        enemy.recoveryTime = enemyAction.coldDownTime;
        Attacks++;
        return this;
    }

    /// <summary>Blows thrown so far.</summary>
    public int Attacks { get; private set; }
}

/// <summary>A ranged enemy that stands and aims: its aiming line tracks the player (green), turns red just before
/// the shot, and a sniper bullet flies along its aim; then it waits a second and aims again.</summary>
public sealed class SniperState : State
{
    public LayerMask layerMask = Physics.DefaultRaycastLayers;
    public EnemyAction? enemyAction;
    public float timeTracking = 1f;
    public float shootCountDown;
    public RangeWeapon? rangeWeapon;
    public LineRenderer? line;

    public static readonly Color AimColor = new(0.3f, 1f, 0.35f), FireColor = new(1f, 0.15f, 0.15f);

    /// <summary>Shots fired so far.</summary>
    public int Shots { get; private set; }

    public override State? Tick(EnemyController enemy, EnemyStats enemyStats, EnemyAnimationHandle? animationHandle)
    {
        float dt = Time.deltaTime;
        line ??= enemy.Node.GetComponentInChildren<LineRenderer>();
        // a sniper holds its ground while it aims
        if (enemy.agent != null && enemy.agent.HasPath) enemy.StopAgent();
        var fire = rangeWeapon?.firePoint ?? enemy.Node;
        if (shootCountDown > 0f) shootCountDown = MathF.Max(0f, shootCountDown - dt);
        else if (timeTracking > 0f)
        {
            timeTracking -= dt;
            if (timeTracking > 0.3f)
            {
                if (line != null) line.Color = AimColor;
                enemy.RotateTowardsTarget(0.5f);
            }
            if (timeTracking <= 0.1f && line != null) line.Color = FireColor;
            if (timeTracking <= 0f)
            {
                timeTracking = 0.5f + 0.5f * (float)World.Random.NextDouble();
                shootCountDown = 1f;
                var pool = SpawnPool.Get("Game");
                var b = pool?.Spawn("SniperBullet", fire.Position, Quaternion.Identity);
                AudioManager.Instance?.PlayOneShot("SniperShoot", 0.5f);
                if (enemyAction != null) animationHandle?.PlayAnimation(enemyAction.animationName, false, 0.1f);
                b?.GetComponent<BulletController>()?.SetInfo(enemy.Node.Forward, enemy.damage, LayerMask.NameToLayer("EnemyBullet"));
                Shots++;
            }
        }
        if (line != null)
        {
            var from = fire.Position;
            var fwd = enemy.Node.Forward;
            var to = Physics.Raycast(from, fwd, out var hit, 999f, layerMask, false) ? hit.Point : from + fwd * 999f;
            line.PositionCount = 2;
            line.SetPosition(0, from);
            line.SetPosition(1, to);
        }
        return this;
    }
}

/// <summary>An attack state that does nothing (kept on templates that have no shooting of their own).</summary>
public sealed class ShootState : State
{
    public override State? Tick(EnemyController enemy, EnemyStats enemyStats, EnemyAnimationHandle? animationHandle) => this;
}

/// <summary>Sets an animator bool when its animator state is entered (the "interacting" flag clears itself when a
/// move has played out and the action layer is empty again).</summary>
public sealed class ResetState : StateMachineBehaviour
{
    public string stateName = "isInteracting";
    public bool status;

    public ResetState() { }
    public ResetState(string stateName, bool status) { this.stateName = stateName; this.status = status; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool(stateName, status);
}
