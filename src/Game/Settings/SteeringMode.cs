namespace Wreckway.Game.Settings;

/// <summary>How a finger steers the car.</summary>
public enum SteeringMode
{
    /// <summary>A sideways drag pushes the car sideways and the nose follows the travel.</summary>
    Drag = 0,
    /// <summary>A sideways drag turns the front wheels, like a steering wheel; they hold their angle until dragged back.</summary>
    Wheel = 1,
}
