using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Navigation;

namespace Wreckway.Game.Content.Yard;

/// <summary>
/// Once the whole yard stands: bakes its walkable ground from the colliders, then starts the game,
/// which sets the runners off and hands the player the input.
/// </summary>
public sealed class YardDirector : Component
{
    public NavigationSurface? Surface { get; private set; }

    protected override void OnFirstFrame()
    {
        Surface = NavigationSurface.Bake(Engine, YardScene.NavigationSettings);
        if (GameManager.Instance is { } game) game.State = GameState.Play;
    }
}
