
using Wreckway.Platform.Core;

namespace Wreckway.Game.Content;

/// <summary>The layers the road is built on, named once per engine.</summary>
public static class GameWorldLayers
{
    public const string Ground = "Ground";
    public const string Walls = "Walls";
    public const int GroundLayer = 8;
    public const int WallsLayer = 9;

    public static void Register(Engine engine)
    {
        if (engine.Layers.IndexOf(Ground) < 0) engine.Layers.Define(GroundLayer, Ground);
        if (engine.Layers.IndexOf(Walls) < 0) engine.Layers.Define(WallsLayer, Walls);
    }
}
