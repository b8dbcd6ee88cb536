using System.Globalization;
using System.Text.Json;
using Wreckway.Game.Cameras;
using Wreckway.Game.Economy;
using Wreckway.Platform.Assets;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>The designed levels and the order they are played in.</summary>
public sealed class LevelCatalogue
{
    public LevelCatalogue(IReadOnlyList<LevelDesign> levels, IReadOnlyList<int> order)
    {
        Levels = levels;
        Order = order;
    }

    /// <summary>Every level file, by rising ID.</summary>
    public IReadOnlyList<LevelDesign> Levels { get; }
    /// <summary>The designed order of level IDs.</summary>
    public IReadOnlyList<int> Order { get; }

    public LevelDesign? Find(int id)
    {
        for (int i = 0; i < Levels.Count; i++) if (Levels[i].Id == id) return Levels[i];
        return null;
    }

    /// <summary>The highest ID: the build list holds scenes 0 (start-up) to this one.</summary>
    public int HighestId => Levels.Count == 0 ? 0 : Levels[^1].Id;
}

/// <summary>
/// Reads assets/levels/: one JSON file per level (level-*.json) and order.json with the designed order.
/// Every field is checked; the first fault throws a <see cref="GameDataException"/> that names the file
/// and the field, so a bad edit stops the start with a line the designer can act on.
/// </summary>
public static class LevelFiles
{
    public const string Folder = "levels";
    public const string OrderFile = "order.json";
    public const string LevelPattern = "level-*.json";
    public const float MinLength = 60f;
    public const float MaxLength = 3000f;
    public const float MinRoadWidth = 8f;
    public const float MaxRoadWidth = 40f;
    public const int MaxZombiesPerGroup = 400;

    /// <summary>The zombie looks a crowd may wear.</summary>
    public static readonly string[] ZombieLookNames = { "Green", "Pale", "Grey", "Rot" };

    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // The level order text separates its entries with these, so a level name may not hold them.
    private static readonly System.Buffers.SearchValues<char> OrderTextSeparators = System.Buffers.SearchValues.Create(",_");

    private static readonly string[] LevelFields =
        { "id", "name", "length", "roadWidth", "timeBudget", "theme", "zombieGroups", "boxes", "obstacles", "cameraSwitches", "scenery" };
    private static readonly string[] ThemeFields = { "ground", "road", "sky", "foliage", "buildings", "accent" };
    private static readonly string[] GroupFields = { "at", "count", "spread", "density", "x", "looks" };
    private static readonly string[] BoxFields = { "at", "x" };
    private static readonly string[] ObstacleFields = { "at", "x", "kind" };
    private static readonly string[] CameraFields = { "at", "camera" };
    private static readonly string[] SceneryFields = { "trees", "buildings", "posts", "lamps", "seed" };

    /// <summary>Loads from the assets folder found next to or above the program.</summary>
    public static LevelCatalogue Load() => Load(AssetDirectory.Locate());

    public static LevelCatalogue Load(string assetsDirectory)
    {
        string folder = Path.Combine(assetsDirectory, Folder);
        if (!Directory.Exists(folder))
            throw new GameDataException($"assets/{Folder}", null, $"folder not found (looked for {Path.GetFullPath(folder)})");
        var files = Directory.GetFiles(folder, LevelPattern);
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0) throw new GameDataException($"assets/{Folder}", null, $"holds no level files ({LevelPattern})");

        var levels = new List<LevelDesign>(files.Length);
        foreach (var path in files)
        {
            var level = LoadLevel(assetsDirectory, $"{Folder}/{Path.GetFileName(path)}");
            foreach (var other in levels)
                if (other.Id == level.Id)
                    throw new GameDataException(level.File, "id", $"is {level.Id}, which {other.File} already uses: every level needs its own ID");
            levels.Add(level);
        }
        levels.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        var order = LoadOrder(assetsDirectory, levels);
        return new LevelCatalogue(levels, order);
    }

    private static List<int> LoadOrder(string assetsDirectory, List<LevelDesign> levels)
    {
        using var file = JsonDataFile.Open(assetsDirectory, $"{Folder}/{OrderFile}", Options);
        var root = file.RootObject();
        file.RejectUnknownFields(root, "", new[] { "order" });
        var array = file.Array(root, "order", "order");
        var order = new List<int>();
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            string path = $"order[{i++}]";
            int id = file.IntValue(item, path, min: 1);
            bool known = false;
            foreach (var level in levels) if (level.Id == id) { known = true; break; }
            if (!known) throw file.Fault(path, $"names level {id}, but no file in assets/{Folder} has that ID");
            if (order.Contains(id)) throw file.Fault(path, $"names level {id} a second time");
            order.Add(id);
        }
        if (order.Count == 0) throw file.Fault("order", "must list at least one level");
        return order;
    }

    /// <summary>Reads and checks one level file; <paramref name="relativePath"/> is under the assets folder.</summary>
    public static LevelDesign LoadLevel(string assetsDirectory, string relativePath)
    {
        using var file = JsonDataFile.Open(assetsDirectory, relativePath, Options);
        var root = file.RootObject();
        file.RejectUnknownFields(root, "", LevelFields);

        int id = file.Int(root, "id", min: 1);
        string name = Text(file, root, "name", "name");
        if (name.Length == 0 || name.AsSpan().ContainsAny(OrderTextSeparators))
            throw file.Fault("name", $"must be a non-empty name without ',' or '_' (the level order text uses them), found \"{name}\"");
        float length = Ranged(file, root, "length", "length", MinLength, MaxLength);
        float roadWidth = Ranged(file, root, "roadWidth", "roadWidth", MinRoadWidth, MaxRoadWidth);
        float timeBudget = file.Float(root, "timeBudget", min: 0f, minExclusive: true);
        float halfWidth = roadWidth * 0.5f;
        float roadEnd = length + LevelDesign.RunOut;

        var theme = ReadTheme(file, Object(file, root, "theme", "theme"));

        var groups = new List<ZombieGroupDesign>();
        int g = 0;
        foreach (var item in file.Array(root, "zombieGroups", "zombieGroups").EnumerateArray())
        {
            string path = $"zombieGroups[{g++}]";
            var obj = Item(file, item, path, GroupFields);
            int count = file.IntValue(Required(file, obj, "count", path), path + ".count", min: 1);
            if (count > MaxZombiesPerGroup) throw file.Fault(path + ".count", $"must be at most {MaxZombiesPerGroup}, found {count}");
            float spread = file.FloatValue(Required(file, obj, "spread", path), path + ".spread", min: 0f);
            float density = file.FloatValue(Required(file, obj, "density", path), path + ".density", min: 0f, minExclusive: true);
            float x = Optional(file, obj, "x", path, 0f);
            float at = file.FloatValue(Required(file, obj, "at", path), path + ".at", min: 0f);
            if (MathF.Abs(x) + spread > halfWidth)
                throw file.Fault(path + ".spread", $"puts zombies off the road: |x| + spread is {F(MathF.Abs(x) + spread)}, the road's half width is {F(halfWidth)}");
            float depth = count / density;
            if (at - depth * 0.5f < 10f)
                throw file.Fault(path + ".at", $"starts the crowd at {F(at - depth * 0.5f)} m: crowds must begin at least 10 m past the start (the crowd is {F(depth)} m deep)");
            if (at + depth * 0.5f > length)
                throw file.Fault(path + ".at", $"ends the crowd at {F(at + depth * 0.5f)} m, past the finish at {F(length)} m (the crowd is {F(depth)} m deep)");
            var looks = new List<string>();
            int l = 0;
            foreach (var look in file.Array(obj, "looks", path + ".looks").EnumerateArray())
            {
                string lookPath = $"{path}.looks[{l++}]";
                if (look.ValueKind != JsonValueKind.String || Array.IndexOf(ZombieLookNames, look.GetString()) < 0)
                    throw file.Fault(lookPath, $"must be one of {string.Join(", ", ZombieLookNames)}, found {JsonDataFile.Describe(look)}");
                looks.Add(look.GetString()!);
            }
            if (looks.Count == 0) throw file.Fault(path + ".looks", "must name at least one look");
            groups.Add(new ZombieGroupDesign(at, count, spread, density, x, looks));
        }

        var boxes = new List<BoxDesign>();
        int b = 0;
        foreach (var item in file.Array(root, "boxes", "boxes").EnumerateArray())
        {
            string path = $"boxes[{b++}]";
            var obj = Item(file, item, path, BoxFields);
            float at = Along(file, obj, path, length);
            float x = Across(file, obj, path, halfWidth - 0.7f);
            boxes.Add(new BoxDesign(at, x));
        }

        var obstacles = new List<ObstacleDesign>();
        int o = 0;
        foreach (var item in file.Array(root, "obstacles", "obstacles").EnumerateArray())
        {
            string path = $"obstacles[{o++}]";
            var obj = Item(file, item, path, ObstacleFields);
            float at = Along(file, obj, path, length);
            // Obstacles may stand on the verge as well as on the road.
            float x = Across(file, obj, path, halfWidth + 6f);
            string kindText = Text(file, obj, "kind", path + ".kind");
            if (!Enum.TryParse<ObstacleKind>(kindText, ignoreCase: false, out var kind) || !Enum.IsDefined(kind))
                throw file.Fault(path + ".kind", $"must be one of {string.Join(", ", Enum.GetNames<ObstacleKind>())}, found \"{kindText}\"");
            obstacles.Add(new ObstacleDesign(at, x, kind));
        }

        var cameras = new List<CameraSwitchDesign>();
        int c = 0;
        foreach (var item in file.Array(root, "cameraSwitches", "cameraSwitches").EnumerateArray())
        {
            string path = $"cameraSwitches[{c++}]";
            var obj = Item(file, item, path, CameraFields);
            float at = file.FloatValue(Required(file, obj, "at", path), path + ".at", min: 0f);
            if (at > roadEnd) throw file.Fault(path + ".at", $"is past the end of the road ({F(roadEnd)} m)");
            string camText = Text(file, obj, "camera", path + ".camera");
            if (!Enum.TryParse<MyCamSwitcher.CamStates>(camText, ignoreCase: false, out var cam) || !Enum.IsDefined(cam) || int.TryParse(camText, out _))
                throw file.Fault(path + ".camera", $"must be one of {string.Join(", ", Enum.GetNames<MyCamSwitcher.CamStates>())}, found \"{camText}\"");
            cameras.Add(new CameraSwitchDesign(at, cam));
        }

        var sceneryObj = Object(file, root, "scenery", "scenery");
        file.RejectUnknownFields(sceneryObj, "scenery.", SceneryFields);
        var scenery = new SceneryDesign(
            Trees: Ranged(file, sceneryObj, "trees", "scenery.trees", 0f, 10f),
            Buildings: Ranged(file, sceneryObj, "buildings", "scenery.buildings", 0f, 5f),
            Posts: Spacing(file, sceneryObj, "posts", "scenery.posts"),
            Lamps: Spacing(file, sceneryObj, "lamps", "scenery.lamps"),
            Seed: file.IntValue(Required(file, sceneryObj, "seed", "scenery"), "scenery.seed", min: 0));

        return new LevelDesign
        {
            Id = id,
            Name = name,
            File = file.DisplayName,
            Length = length,
            RoadWidth = roadWidth,
            TimeBudget = timeBudget,
            Theme = theme,
            ZombieGroups = groups,
            Boxes = boxes,
            Obstacles = obstacles,
            CameraSwitches = cameras,
            Scenery = scenery,
        };
    }

    private static LevelTheme ReadTheme(JsonDataFile file, JsonElement obj)
    {
        file.RejectUnknownFields(obj, "theme.", ThemeFields);
        return new LevelTheme(
            Colour(file, obj, "ground"), Colour(file, obj, "road"), Colour(file, obj, "sky"),
            Colour(file, obj, "foliage"), Colour(file, obj, "buildings"), Colour(file, obj, "accent"));
    }

    /// <summary>A colour written "#RRGGBB".</summary>
    private static Color Colour(JsonDataFile file, JsonElement obj, string name)
    {
        string path = "theme." + name;
        string text = Text(file, obj, name, path);
        if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
            throw file.Fault(path, $"must be a colour written #RRGGBB, found \"{text}\"");
        return Color.FromHex(rgb);
    }

    private static float Along(JsonDataFile file, JsonElement obj, string path, float length)
    {
        float at = file.FloatValue(Required(file, obj, "at", path), path + ".at", min: 0f);
        if (at < 10f || at > length) throw file.Fault(path + ".at", $"must lie between 10 m and the finish at {F(length)} m, found {F(at)}");
        return at;
    }

    private static float Across(JsonDataFile file, JsonElement obj, string path, float limit)
    {
        float x = file.FloatValue(Required(file, obj, "x", path), path + ".x", min: float.MinValue);
        if (MathF.Abs(x) > limit) throw file.Fault(path + ".x", $"must lie within {F(limit)} m of the centre line, found {F(x)}");
        return x;
    }

    private static float Spacing(JsonDataFile file, JsonElement obj, string name, string path)
    {
        float spacing = file.FloatValue(Required(file, obj, name, "scenery"), path, min: 0f);
        if (spacing > 0f && spacing < 2f) throw file.Fault(path, $"must be 0 (none) or a spacing of at least 2 m, found {F(spacing)}");
        return spacing;
    }

    private static float Ranged(JsonDataFile file, JsonElement obj, string name, string path, float min, float max)
    {
        float value = file.FloatValue(Required(file, obj, name, path), path, min);
        if (value > max) throw file.Fault(path, $"must be at most {F(max)}, found {F(value)}");
        return value;
    }

    private static float Optional(JsonDataFile file, JsonElement obj, string name, string path, float fallback)
        => obj.TryGetProperty(name, out var value) ? file.FloatValue(value, $"{path}.{name}", min: float.MinValue) : fallback;

    private static JsonElement Item(JsonDataFile file, JsonElement item, string path, string[] fields)
    {
        if (item.ValueKind != JsonValueKind.Object) throw file.Fault(path, $"must be an object, found {JsonDataFile.Describe(item)}");
        file.RejectUnknownFields(item, path + ".", fields);
        return item;
    }

    private static JsonElement Object(JsonDataFile file, JsonElement obj, string name, string path)
    {
        var value = Required(file, obj, name, path);
        if (value.ValueKind != JsonValueKind.Object) throw file.Fault(path, $"must be an object, found {JsonDataFile.Describe(value)}");
        return value;
    }

    private static string Text(JsonDataFile file, JsonElement obj, string name, string path)
    {
        var value = Required(file, obj, name, path);
        if (value.ValueKind != JsonValueKind.String) throw file.Fault(path, $"must be a text, found {JsonDataFile.Describe(value)}");
        return value.GetString()!;
    }

    /// <summary>A required field; <paramref name="path"/> is the object's path, or the field's own when it is at the top.</summary>
    private static JsonElement Required(JsonDataFile file, JsonElement obj, string name, string path)
    {
        if (obj.TryGetProperty(name, out var value)) return value;
        throw file.Fault(path == name || path.EndsWith("." + name, StringComparison.Ordinal) ? path : $"{path}.{name}", "is missing");
    }

    private static string F(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
