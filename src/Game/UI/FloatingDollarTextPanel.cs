namespace Wreckway.Game.UI;

/// <summary>The panel that holds the floating money texts; it needs nothing beyond a panel.</summary>
public sealed class FloatingDollarTextPanel : Panel
{
}
