using Wreckway.Game.Combat;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// How one kind of zombie is built and behaves: its proportions and weight, its pace, what a hit costs
/// the car and pays the player, and whether it wears a look of its own (walkers wear the level's looks).
/// </summary>
public sealed record ZombieKindDesign(
    ZombieKind Kind,
    float Height,
    float Width,
    float Mass,
    float WalkSpeed,
    float ChaseSpeed,
    float NoticeDistance,
    int Pay,
    float CarSlow,
    int MinArmorToStick,
    float PushForce,
    float AnimationSpeed,
    ZombieLook? OwnLook,
    bool Boss,
    float ShakeWeight)
{
    /// <summary>Hips of a thrown brute carry this tag: fast enough, they smash concrete.</summary>
    public const string BossTag = "Boss";

    private static readonly ZombieLook RunnerLook = ZombieLook.Make("Runner", 0xC9B79C, 0xE8742A, 0x2B3A55);
    private static readonly ZombieLook BruteLook = ZombieLook.Make("Brute", 0x5E6E4E, 0x3A2A22, 0x1E1E24);

    public static readonly ZombieKindDesign Walker = new(ZombieKind.Walker, Height: 1f, Width: 1f, Mass: 1f,
        WalkSpeed: 0.8f, ChaseSpeed: 1.5f, NoticeDistance: 30f, Pay: 1, CarSlow: 1f, MinArmorToStick: 1,
        PushForce: 20f, AnimationSpeed: 1f, OwnLook: null, Boss: false, ShakeWeight: 1f);

    public static readonly ZombieKindDesign Runner = new(ZombieKind.Runner, Height: 0.95f, Width: 0.82f, Mass: 0.7f,
        WalkSpeed: 2f, ChaseSpeed: 5.5f, NoticeDistance: 45f, Pay: 2, CarSlow: 0.6f, MinArmorToStick: 1,
        PushForce: 20f, AnimationSpeed: 1.8f, OwnLook: RunnerLook, Boss: false, ShakeWeight: 0.7f);

    public static readonly ZombieKindDesign Brute = new(ZombieKind.Brute, Height: 1.3f, Width: 1.5f, Mass: 3f,
        WalkSpeed: 0.5f, ChaseSpeed: 1.1f, NoticeDistance: 25f, Pay: 5, CarSlow: 3.5f, MinArmorToStick: 4,
        PushForce: 320f, AnimationSpeed: 0.7f, OwnLook: BruteLook, Boss: true, ShakeWeight: 2.5f);

    public static ZombieKindDesign Of(ZombieKind kind) => kind switch
    {
        ZombieKind.Runner => Runner,
        ZombieKind.Brute => Brute,
        _ => Walker,
    };
}
