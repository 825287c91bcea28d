namespace FR;

/// <summary>One move of an enemy in combat stance: the animation it plays (whose events deliver the blow or the
/// shot), the recovery after it, and how close the player must be for it to fire. Until then the enemy closes in.</summary>
public class EnemyAction
{
    public string animationName = "Attack";
    /// <summary>Recovery after the action, in seconds.</summary>
    public float coldDownTime = 1f;
    /// <summary>The action fires with the player within this distance.</summary>
    public float distanceNeedToDeploy = 3f;
    public bool isInteracting = true;

    /// <summary>Times this action fired.</summary>
    public int Deployed { get; private set; }

    public EnemyAction() { }

    public EnemyAction(string animationName, float coldDownTime, float distanceNeedToDeploy, bool isInteracting = true)
    {
        this.animationName = animationName;
        this.coldDownTime = coldDownTime;
        this.distanceNeedToDeploy = distanceNeedToDeploy;
        this.isInteracting = isInteracting;
    }

    public virtual void Action(EnemyController enemy)
    {
        var agent = enemy.agent;
        bool agentOn = agent != null && agent.Enabled;
        if (enemy.isPreformingAction)
        {
            enemy.RotateTowardsTarget(0.2f);
            if (agentOn) agent!.IsStopped = false;
            enemy.SetMoveAmount(0f);
            return;
        }
        float d = enemy.DistanceToTarget();
        if (d <= distanceNeedToDeploy)
        {
            if (agentOn) enemy.StopAgent();
            enemy.enemyAnimationHandle?.PlayAnimation(animationName, isInteracting, 0.1f);
            enemy.isPreformingAction = true;
            enemy.currentAction = null;
            enemy.recoveryTime = coldDownTime;
            Deployed++;
            return;
        }
        if (!agentOn) return;
        if (d >= agent!.StoppingDistance)
        {
            agent.IsStopped = false;
            enemy.SetMoveAmount(1f);
            enemy.RotateTowardsTarget(0.2f);
            enemy.ChaseTarget();
        }
        else
        {
            enemy.StopAgent();
            enemy.SetMoveAmount(0f);
        }
    }
}
