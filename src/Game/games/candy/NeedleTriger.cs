using Engine;

namespace CutCandy;

/// <summary>The needle's trigger volume: tells the candy day which collider the needle's tip enters and leaves.</summary>
public sealed class NeedleTriger : Component
{
    public override void OnTriggerEnter(Collider other) => CutCandyManager.Instance?.triggerEnter(other.Node);

    public override void OnTriggerExit(Collider other) => CutCandyManager.Instance?.triggerExit(other.Node);
}
