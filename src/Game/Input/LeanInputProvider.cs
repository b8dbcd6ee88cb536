namespace Wreckway.Game.Input;

/// <summary>A provider for the touch-input library's fingers; it sends nothing of its own.</summary>
public sealed class LeanInputProvider : AInputProvider
{
}
