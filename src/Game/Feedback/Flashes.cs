using Wreckway.Game.Settings;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Feedback;

/// <summary>Whether the player asked for fewer flashes: warnings then hold a steady colour instead of blinking.</summary>
internal static class Flashes
{
    public static bool Reduced(Engine engine) => GameSettings.Of(engine).ReduceFlashes;
}
