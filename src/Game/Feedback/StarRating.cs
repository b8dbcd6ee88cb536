namespace Wreckway.Game.Feedback;

/// <summary>
/// The stars a won level earns, one for each goal met: reaching the finish, beating the clock, and
/// wrecking a good share of the horde. A lost level earns none. The captions under the stars name the
/// goals, so a player knows what the missing one asks for.
/// </summary>
public static class StarRating
{
    /// <summary>The share of the level's zombies to bring down for the third star.</summary>
    public const float HordeShare = 0.5f;

    public const int Max = 3;

    /// <summary>The caption under star <paramref name="star"/> (0, 1 or 2).</summary>
    public static string Goal(int star) => star switch
    {
        0 => "FINISH",
        1 => "BEAT THE CLOCK",
        2 => "HALF THE HORDE",
        _ => "",
    };

    /// <summary>Whether goal <paramref name="star"/> (0, 1 or 2) was met.</summary>
    public static bool Earned(RunTally run, int star) => star switch
    {
        0 => run.Won,
        1 => run.Won && run.TimeLeft > 0f,
        2 => run.Won && ReachedHordeShare(run),
        _ => false,
    };

    public static int Of(RunTally run)
    {
        int n = 0;
        for (int i = 0; i < Max; i++)
            if (Earned(run, i)) n++;
        return n;
    }

    // A level without zombies has no horde to wreck: the star is free.
    private static bool ReachedHordeShare(RunTally run)
        => run.ZombiesInLevel <= 0 || run.Hits >= MathF.Ceiling(run.ZombiesInLevel * HordeShare);
}
