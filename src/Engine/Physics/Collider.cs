namespace Engine;

/// <summary>Base of the colliders (box, sphere, capsule, mesh).</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}

/// <summary>What a collision callback receives.</summary>
public sealed class Collision
{
    public Collider Collider = null!;
    public Node Node => Collider.Node;
}
