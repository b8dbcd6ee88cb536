namespace Wreckway.Game.Framework;

/// <summary>
/// The tags the scene and the components agree on, in one place: templates set them and components
/// compare against them, so a typo cannot make a trigger silently ignore the car. The physics layers
/// live next door in <c>GameLayers</c>.
/// </summary>
public static class GameTags
{
    /// <summary>The car's solid body collider (and the car's root, which the chase view follows).</summary>
    public const string Player = "Player";
    /// <summary>The finish trigger.</summary>
    public const string Finish = "End";
    /// <summary>A zombie's root.</summary>
    public const string Zombie = "Zombie";
    /// <summary>The zone in front of the car where a zombie can get caught.</summary>
    public const string CarStickTrigger = "CarStickTrigger";
    /// <summary>The blades along the car's flanks that cut a zombie to pieces.</summary>
    public const string CarSliceTrigger = "CarSliceTrigger";
    /// <summary>Something heavy enough to break a fracture obstacle.</summary>
    public const string Boss = "Boss";
    public const string AI = "AI";
}
