namespace Wreckway.Platform;

/// <summary>A shape that takes part in contacts. Triggers report overlaps and push nothing.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
