
using Wreckway.Platform.Core;

namespace Wreckway.Game.Framework;

/// <summary>Marks the player's car; other components find the car's parts through <see cref="Instance"/>.</summary>
public sealed class Player : SingletonComponent<Player>
{
    protected override void OnCreate()
    {
        // A second car is a scene mistake: say so and keep the first; the copy stays in the scene.
        if (!ClaimInstance()) Log.Error("Duplicate of " + GameObject.Name, GameObject);
    }
}
