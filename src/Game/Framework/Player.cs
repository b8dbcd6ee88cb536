
using Wreckway.Platform.Core;

namespace Wreckway.Game.Framework;

/// <summary>Marks the player's car; other components find the car's parts through <see cref="Instance"/>.</summary>
public sealed class Player : Component
{
    public static Player? Instance { get; private set; }

    protected override void OnCreate()
    {
        if (Instance is { IsAlive: true } && Instance.GameObject.IsAlive)
        {
            // A second car is a scene mistake: say so and keep the first; the copy stays in the scene.
            Log.Error("Duplicate of " + GameObject.Name, GameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }
}
