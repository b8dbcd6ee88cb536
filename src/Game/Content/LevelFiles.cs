using System.Collections.Immutable;
using System.Globalization;
using Wreckway.Game.Data;
using Wreckway.Game.Economy;
using Wreckway.Platform.Assets;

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

/// <summary>The designed order of level IDs, as assets/levels/order.json holds it.</summary>
public sealed class LevelOrderFile
{
    [Within(1, LevelDesign.MaxId)] public List<int> order = new();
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
    /// <summary>How far beyond the rails a crowd may stand; it shambles onto the road from there.</summary>
    public const float VergeReach = 10f;
    /// <summary>The narrowest gap a narrowing may leave: wider than the biggest car.</summary>
    public const float MinGap = 4f;

    /// <summary>The zombie looks a crowd may wear.</summary>
    public static readonly ImmutableArray<string> ZombieLookNames = ["Green", "Pale", "Grey", "Rot"];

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

    /// <summary>The file a level of this ID is expected in (level-07.json).</summary>
    public static string FileNameOf(int id) => $"level-{id.ToString("00", CultureInfo.InvariantCulture)}.json";

    private static List<int> LoadOrder(string assetsDirectory, List<LevelDesign> levels)
    {
        string orderFile = $"assets/{Folder}/{OrderFile}";
        var order = DataFiles.Read<LevelOrderFile>(assetsDirectory, $"{Folder}/{OrderFile}").order;
        for (int i = 0; i < order.Count; i++)
        {
            int id = order[i];
            bool known = false;
            foreach (var level in levels) if (level.Id == id) { known = true; break; }
            if (!known)
            {
                // A deleted or renamed level file is the likelier fault than a mistyped ID: name the file.
                string expected = $"assets/{Folder}/{FileNameOf(id)}";
                if (!File.Exists(Path.Combine(assetsDirectory, Folder, FileNameOf(id))))
                    throw new GameDataException(expected, null, $"file not found: {orderFile} names level {id} at order[{i}], and no file in assets/{Folder} has that ID");
                throw new GameDataException(orderFile, $"order[{i}]", $"names level {id}, but no file in assets/{Folder} has that ID");
            }
            for (int j = 0; j < i; j++)
                if (order[j] == id) throw new GameDataException(orderFile, $"order[{i}]", $"names level {id} a second time");
        }
        if (order.Count == 0) throw new GameDataException(orderFile, "order", "must list at least one level");
        return order;
    }

    /// <summary>Reads and checks one level file; <paramref name="relativePath"/> is under the assets folder.</summary>
    public static LevelDesign LoadLevel(string assetsDirectory, string relativePath)
    {
        var level = DataFiles.Read<LevelDesign>(assetsDirectory, relativePath);
        level.File = "assets/" + relativePath.Replace('\\', '/');
        return level;
    }
}
