namespace Kolvex.Engine;

/// <summary>Base of every collider. A trigger reports overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public bool Enabled { get; set; } = true;
}
