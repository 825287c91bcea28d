namespace Engine;

/// <summary>Script attached to an animator state. Enter runs when the state starts playing (the start of
/// the transition into it), Update every evaluated frame while it plays, Exit when it stops (the end of the
/// transition out of it). The instance belongs to the controller and is shared by every animator using it.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>Sets a bool parameter when its state is entered (the common "reset a flag" behaviour).</summary>
public sealed class SetBoolOnEnter : StateMachineBehaviour
{
    public string parameter;
    public bool value;
    public SetBoolOnEnter(string parameter, bool value) { this.parameter = parameter; this.value = value; }
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool(parameter, value);
}
