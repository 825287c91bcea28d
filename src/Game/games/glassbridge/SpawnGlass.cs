using System.Numerics;
using Engine;

namespace GlassBridgeGame;

/// <summary>Builds one row of the bridge: one pane per pair, <see cref="SetUpBridge.distance"/> apart along the
/// row, each told its pair.</summary>
public sealed class SpawnGlass : Component
{
    public SetUpBridge? SetUpBridge;
    public Template? GlassPrefab;
    /// <summary>The row's parent node.</summary>
    public Node? RootGlass;

    public override void Awake()
    {
        if (SetUpBridge == null || GlassPrefab == null || RootGlass == null) return;
        // the pair count grows after a won bridge, and the row must have the grown count
        SetUpBridge.AdjustCount();
        int count = SetUpBridge.glassCount;
        for (int i = 0; i < count; i++)
        {
            var pane = World.Instantiate(GlassPrefab, RootGlass);
            pane.LocalPosition = Vector3.UnitZ * (i * SetUpBridge.distance);
            var glass = pane.GetComponentInChildren<Glass>(true);
            if (glass != null) glass.id = i;
        }
    }
}
