
using System.Text.Json.Serialization;
using Wreckway.Game.Cameras;
using Wreckway.Game.Data;
using Wreckway.Platform.Cameras;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// One level as the designer wrote it in assets/levels/: the road, what stands on it, what lines it and
/// the clock. Distances are metres along the road from the car's start; x is metres across it, 0 being
/// the centre line, positive to the right. Read from its file as it stands (field names in lower camel
/// case); a new field is a new property here, with its range, and a rule in <see cref="Check"/> if it
/// has to fit the road.
/// </summary>
public sealed class LevelDesign : IDataChecked
{
    /// <summary>The highest level ID: IDs are build indices of the scene list.</summary>
    public const int MaxId = 9999;

    /// <summary>The level's ID, which is also its scene's build index.</summary>
    [Within(1, MaxId)] public required int Id { get; init; }
    public required string Name { get; init; }
    /// <summary>The file as the designer knows it (assets/levels/level-01.json), for messages.</summary>
    [JsonIgnore] public string File { get; internal set; } = "";
    /// <summary>Metres from the start to the finish line.</summary>
    [Within(LevelFiles.MinLength, LevelFiles.MaxLength)] public required float Length { get; init; }
    [Within(LevelFiles.MinRoadWidth, LevelFiles.MaxRoadWidth)] public required float RoadWidth { get; init; }
    /// <summary>Seconds on the level clock.</summary>
    [Within(0, 3600, MinExclusive = true)] public required float TimeBudget { get; init; }
    public required LevelTheme Theme { get; init; }
    public required IReadOnlyList<ZombieGroupDesign> ZombieGroups { get; init; }
    public required IReadOnlyList<BoxDesign> Boxes { get; init; }
    public required IReadOnlyList<ObstacleDesign> Obstacles { get; init; }
    /// <summary>Stretches where barriers close the road in to a gap (none unless the file says).</summary>
    [OptionalField]
    public IReadOnlyList<NarrowingDesign> Narrowings
    {
        get => _narrowings;
        // The generated reader passes null for a field the file leaves out.
        init => _narrowings = value ?? Array.Empty<NarrowingDesign>();
    }
    private readonly IReadOnlyList<NarrowingDesign> _narrowings = Array.Empty<NarrowingDesign>();
    public required IReadOnlyList<CameraSwitchDesign> CameraSwitches { get; init; }
    public required SceneryDesign Scenery { get; init; }

    /// <summary>Road after the finish line, where the car brakes to a stop.</summary>
    public const float RunOut = 120f;

    /// <summary>Every zombie of the level.</summary>
    [JsonIgnore]
    public int ZombieCount
    {
        get
        {
            int n = 0;
            foreach (var group in ZombieGroups) n += group.Count;
            return n;
        }
    }

    /// <summary>The rules that tie the level's parts to its road.</summary>
    public void Check(DataCheck check) => LevelRules.Check(this, check);
}

/// <summary>The colours of a level: ground, road, sky, trees, buildings and the accent of its signs and lamps.</summary>
public sealed record LevelTheme(
    [property: JsonConverter(typeof(HexColourConverter))] Color Ground,
    [property: JsonConverter(typeof(HexColourConverter))] Color Road,
    [property: JsonConverter(typeof(HexColourConverter))] Color Sky,
    [property: JsonConverter(typeof(HexColourConverter))] Color Foliage,
    [property: JsonConverter(typeof(HexColourConverter))] Color Buildings,
    [property: JsonConverter(typeof(HexColourConverter))] Color Accent);

/// <summary>
/// A crowd: <see cref="Count"/> zombies centred at <see cref="At"/>, spread <see cref="Spread"/> metres
/// either side of <see cref="X"/> (on the road or on the verge, from where they shamble onto it),
/// <see cref="Density"/> of them per metre along the road (so the crowd is Count / Density metres deep).
/// <see cref="Runners"/> and <see cref="Brutes"/> of them are of those kinds, spread through the crowd;
/// the rest are walkers wearing the named looks in turn.
/// </summary>
public sealed record ZombieGroupDesign(
    [property: Within(0, LevelFiles.MaxLength)] float At,
    [property: Within(1, LevelFiles.MaxZombiesPerGroup)] int Count,
    [property: Within(0, LevelFiles.MaxRoadWidth)] float Spread,
    [property: Within(0, 100, MinExclusive = true)] float Density,
    [property: OptionalField] float X,
    IReadOnlyList<string> Looks,
    [property: OptionalField, Within(0, LevelFiles.MaxZombiesPerGroup)] int Runners = 0,
    [property: OptionalField, Within(0, LevelFiles.MaxZombiesPerGroup)] int Brutes = 0)
{
    [JsonIgnore] public float Depth => Count / Density;
}

/// <summary>A breakable crate on the road.</summary>
public sealed record BoxDesign(float At, float X);

/// <summary>The kinds of obstacle a level may place.</summary>
public enum ObstacleKind
{
    /// <summary>A concrete block that falls apart when something heavy and fast hits it.</summary>
    Concrete,
    /// <summary>Striped boards on trestles, 4.2 m wide: smashed for a little speed.</summary>
    Barricade,
    /// <summary>A wrecked car across 4.2 m of road: smashed for a lot of speed, or steered round.</summary>
    Wreck,
    /// <summary>Six crates stacked across 3.9 m.</summary>
    CrateStack,
    /// <summary>A 4.5 m wide ramp the car flies off; air time pays.</summary>
    Ramp,
}

public sealed record ObstacleDesign(float At, float X, ObstacleKind Kind)
{
    /// <summary>Half the width the obstacle takes across the road.</summary>
    public static float HalfWidthOf(ObstacleKind kind) => kind switch
    {
        ObstacleKind.Concrete => 1.5f,
        ObstacleKind.Barricade or ObstacleKind.Wreck => 2.1f,
        ObstacleKind.CrateStack => 1.95f,
        ObstacleKind.Ramp => 2.25f,
        _ => 1f,
    };
}

/// <summary>Barriers close the road in to <see cref="Gap"/> metres centred on <see cref="X"/>, from <see cref="At"/> for <see cref="Length"/> metres.</summary>
public sealed record NarrowingDesign(
    float At,
    [property: Within(0, LevelFiles.MaxLength, MinExclusive = true)] float Length,
    [property: Within(LevelFiles.MinGap, LevelFiles.MaxRoadWidth)] float Gap,
    [property: OptionalField] float X);

/// <summary>A volume across the road that switches the camera when the car drives through it.</summary>
public sealed record CameraSwitchDesign(float At, MyCamSwitcher.CamStates Camera);

/// <summary>
/// What lines the road and gives a sense of speed. Trees and buildings are counts per 10 metres on each
/// side; posts and lamps are the spacing in metres between two on the same side (0 for none).
/// </summary>
public sealed record SceneryDesign(
    [property: Within(0, 10)] float Trees,
    [property: Within(0, 5)] float Buildings,
    [property: Within(0, 1000)] float Posts,
    [property: Within(0, 1000)] float Lamps,
    [property: Within(0, int.MaxValue)] int Seed);
