using Wreckway.Platform.Core;

namespace Wreckway.Platform.Animation;

/// <summary>How a figure stands: held by its animation, fallen as a ragdoll, stuck to something, or gone to pieces.</summary>
public enum FigurePose
{
    Animated,
    Ragdoll,
    Stuck,
    Shattered,
}

/// <summary>
/// A figure's pose, set by whatever changes it (the ragdoll switch, the code that sticks or shatters a
/// figure) so that drawing and sound read it instead of guessing from limb names or body flags.
/// </summary>
public sealed class FigureState : Component
{
    public FigurePose Pose { get; set; }

    /// <summary>Whether anything is left standing or lying to cast a shadow.</summary>
    public bool HasBody => Pose != FigurePose.Shattered;
}
