
using Wreckway.Platform.Core;
using Wreckway.Platform.Physics;

namespace Wreckway.Game.Content;

/// <summary>
/// The game's physics layers and which of them meet, in one place so the road, the car and the zombies
/// agree. The car lives on "Default" and the road surface on "Ground". A hit zombie's limbs
/// ("ZombieLimb") pass through the car, so the push throws them clear, and land on the road; half a
/// second later they go to "Default" and meet everything. A stuck zombie's limbs
/// ("ZombieLimbStickToCar") hang from the car touching nothing. Shattered pieces ("ZombiePiece")
/// scatter over the road without snagging the car.
/// </summary>
public static class GameLayers
{
    public const string Default = "Default";
    public const string Ground = "Ground";
    public const string Walls = "Walls";
    /// <summary>Living zombies' contact triggers: the layer the car's gun searches.</summary>
    public const string Zombie = "Zombie";
    public const string ZombieLimb = "ZombieLimb";
    public const string ZombieLimbStickToCar = "ZombieLimbStickToCar";
    public const string ZombiePiece = "ZombiePiece";

    public const int GroundLayer = 8;
    public const int WallsLayer = 9;

    private static readonly (int Index, string Name)[] Table =
    {
        (LayerRegistry.Default, Default),
        (GroundLayer, Ground),
        (WallsLayer, Walls),
        (10, Zombie),
        (11, ZombieLimb),
        (12, ZombieLimbStickToCar),
        (13, ZombiePiece),
    };

    /// <summary>Names the layers on the engine and sets which pairs collide.</summary>
    public static void Register(Engine engine)
    {
        DefineNames(engine);
        var world = PhysicsWorld.Of(engine);
        for (int i = 0; i < Table.Length; i++)
            for (int j = i; j < Table.Length; j++)
                world.IgnoreLayerCollision(Table[i].Index, Table[j].Index, !Meet(Table[i].Name, Table[j].Name));
    }

    /// <summary>Names the layers on the engine (those it does not know yet), without touching the physics.</summary>
    public static void DefineNames(Engine engine)
    {
        foreach (var (index, name) in Table)
            if (engine.Layers.IndexOf(name) < 0) engine.Layers.Define(index, name);
    }

    /// <summary>The gun's search mask: living zombies only.</summary>
    public static LayerMask ZombieMask(Engine engine) => LayerMask.Of(engine.Layers[Zombie]);

    /// <summary>Whether two layers collide (or, with a trigger between them, overlap).</summary>
    public static bool Meet(string a, string b)
    {
        if (string.CompareOrdinal(a, b) > 0) (a, b) = (b, a);
        return (a, b) switch
        {
            (_, ZombieLimbStickToCar) => false,
            (Default, Default) or (Default, Ground) or (Default, Walls) or (Default, Zombie) => true,
            (Ground, ZombieLimb) or (Ground, ZombiePiece) => true,
            (Walls, ZombieLimb) or (Walls, ZombiePiece) => true,
            (ZombieLimb, ZombiePiece) or (ZombiePiece, ZombiePiece) => true,
            _ => false,
        };
    }
}
