/*
 * Checks a level design as a whole, where one value is only right in relation to another, such as
 * a crowd's depth against the road's length. Check goes through the name, crowds, boxes,
 * obstacles, narrowings, camera switches and scenery spacing in that order, and throws at the
 * first fault, so one run reports one problem. OnTheRoad and Spacing hold the tests that several
 * parts share, and F formats the numbers in the messages. Nothing in the design is changed.
 */
using System.Globalization;
using Wreckway.Game.Data;

namespace Wreckway.Game.Content;

/// <summary>
/// What a level's parts must satisfy beyond their own ranges: everything stands on (or, for obstacles,
/// beside) the road, between the start and the finish, and the crowds wear looks the game has.
/// </summary>
internal static class LevelRules
{
    // The level order text separates its entries with these, so a level name may not hold them.
    private static readonly System.Buffers.SearchValues<char> OrderTextSeparators = System.Buffers.SearchValues.Create(",_");

    /// <summary>How far past the start anything may stand: the car needs a run-up.</summary>
    public const float ClearStart = 10f;

    /// <summary>
    /// The paths given to check.Fault name the entry at fault by its zero-based index, such as
    /// zombieGroups[2].at, so they must keep to the names used in the level file.
    /// </summary>
    public static void Check(LevelDesign level, DataCheck check)
    {
        if (level.Name.Length == 0 || level.Name.AsSpan().ContainsAny(OrderTextSeparators))
            throw check.Fault("name", $"must be a non-empty name without ',' or '_' (the level order text uses them), found \"{level.Name}\"");
        float length = level.Length;
        float halfWidth = level.RoadWidth * 0.5f;
        float roadEnd = length + LevelDesign.RunOut;

        for (int g = 0; g < level.ZombieGroups.Count; g++)
        {
            // X is the crowd's centre and Spread its reach to either side, so their sum is the
            // farthest a zombie stands from the centre line.
            var group = level.ZombieGroups[g];
            string path = $"zombieGroups[{g}]";
            if (MathF.Abs(group.X) + group.Spread > halfWidth + LevelFiles.VergeReach)
                throw check.Fault(path + ".spread", $"puts zombies too far off the road: |x| + spread is {F(MathF.Abs(group.X) + group.Spread)}, the road's half width is {F(halfWidth)} and crowds stand at most {F(LevelFiles.VergeReach)} m beyond it");
            if (group.Runners + group.Brutes > group.Count)
                throw check.Fault(path + ".brutes", $"makes {group.Runners + group.Brutes} runners and brutes in a crowd of {group.Count}");
            // At marks the middle of the crowd, so half the depth lies on either side. A crowd 24
            // m deep at 20 m would begin at 8 m and is refused; at 22 m it begins at exactly 10 m
            // and passes.
            float depth = group.Depth;
            if (group.At - depth * 0.5f < ClearStart)
                throw check.Fault(path + ".at", $"starts the crowd at {F(group.At - depth * 0.5f)} m: crowds must begin at least {F(ClearStart)} m past the start (the crowd is {F(depth)} m deep)");
            if (group.At + depth * 0.5f > length)
                throw check.Fault(path + ".at", $"ends the crowd at {F(group.At + depth * 0.5f)} m, past the finish at {F(length)} m (the crowd is {F(depth)} m deep)");
            if (group.Looks.Count == 0) throw check.Fault(path + ".looks", "must name at least one look");
            for (int l = 0; l < group.Looks.Count; l++)
                if (LevelFiles.ZombieLookNames.IndexOf(group.Looks[l]) < 0)
                    throw check.Fault($"{path}.looks[{l}]", $"must be one of {string.Join(", ", LevelFiles.ZombieLookNames)}, found \"{group.Looks[l]}\"");
        }

        // The 0.7 m margin keeps the whole box on the asphalt: the breakable box's trigger is 1.3
        // m wide, so it needs 0.65 m either side of its centre.
        for (int b = 0; b < level.Boxes.Count; b++)
            OnTheRoad(check, $"boxes[{b}]", level.Boxes[b].At, level.Boxes[b].X, length, halfWidth - 0.7f);
        // Concrete may stand on the verge as well as on the road; the rest stand whole on the road.
        for (int o = 0; o < level.Obstacles.Count; o++)
        {
            var obstacle = level.Obstacles[o];
            // Concrete may stand up to 6 m beyond the road's edge; other kinds give up their own
            // half width, so their outer side stays within it.
            float limit = obstacle.Kind == ObstacleKind.Concrete ? halfWidth + 6f : halfWidth - ObstacleDesign.HalfWidthOf(obstacle.Kind);
            OnTheRoad(check, $"obstacles[{o}]", obstacle.At, obstacle.X, length, limit);
        }

        for (int n = 0; n < level.Narrowings.Count; n++)
        {
            var narrowing = level.Narrowings[n];
            string path = $"narrowings[{n}]";
            // Passes 0 for x, so only the start is tested here; the narrowing's sideways place is
            // judged below, together with its gap.
            OnTheRoad(check, path, narrowing.At, 0f, length, halfWidth);
            if (narrowing.At + narrowing.Length > length)
                throw check.Fault(path + ".length", $"runs the narrowing to {F(narrowing.At + narrowing.Length)} m, past the finish at {F(length)} m");
            // On a road of half width 5, a gap of 6 centred at x = 2 reaches exactly 5 and passes;
            // a gap of 7 reaches 5.5 and is refused.
            if (MathF.Abs(narrowing.X) + narrowing.Gap * 0.5f > halfWidth)
                throw check.Fault(path + ".gap", $"leaves a gap past the rails: |x| + gap / 2 is {F(MathF.Abs(narrowing.X) + narrowing.Gap * 0.5f)}, the road's half width is {F(halfWidth)}");
        }

        for (int c = 0; c < level.CameraSwitches.Count; c++)
        {
            // Switches have wider bounds than the obstacles: they may stand before ClearStart, and
            // past the finish as far as the run-out's end.
            float at = level.CameraSwitches[c].At;
            if (at < 0f) throw check.Fault($"cameraSwitches[{c}].at", $"must be at least 0, found {F(at)}");
            if (at > roadEnd) throw check.Fault($"cameraSwitches[{c}].at", $"is past the end of the road ({F(roadEnd)} m)");
        }

        Spacing(check, "scenery.posts", level.Scenery.Posts);
        Spacing(check, "scenery.lamps", level.Scenery.Lamps);
    }

    private static void OnTheRoad(DataCheck check, string path, float at, float x, float length, float limit)
    {
        if (!float.IsFinite(at) || at < ClearStart || at > length)
            throw check.Fault(path + ".at", $"must lie between {F(ClearStart)} m and the finish at {F(length)} m, found {F(at)}");
        // Written as a negated <= so that NaN, for which each comparison is false, is refused too.
        if (!(MathF.Abs(x) <= limit))
            throw check.Fault(path + ".x", $"must lie within {F(limit)} m of the centre line, found {F(x)}");
    }

    private static void Spacing(DataCheck check, string path, float spacing)
    {
        if (spacing > 0f && spacing < 2f) throw check.Fault(path, $"must be 0 (none) or a spacing of at least 2 m, found {F(spacing)}");
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on any machine. Values are rounded to
    /// two places, so 9.996 is shown as 10.
    /// </summary>
    private static string F(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
