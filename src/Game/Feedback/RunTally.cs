using Wreckway.Game.Content;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Feedback;

/// <summary>
/// What happened in the level being played, for the run summary, the stars and the hit feedback: the
/// zombies brought down (by kind and by death), the chains of quick kills, how far the car got, the money
/// the run made and, once it ends, the clock and the fuel that were left. One per engine; each level's
/// scene starts it afresh. Counting allocates nothing once a kind has been seen.
/// </summary>
public sealed class RunTally
{
    /// <summary>Kills closer together than this, in seconds of game time, make one chain.</summary>
    public const float ChainWindow = 1.2f;

    /// <summary>How many recent kill times are kept for <see cref="KillsWithin"/>.</summary>
    public const int RecentKills = 32;

    private readonly int[] _deaths = new int[4];
    // Room for every kind of zombie a level holds, so the first hit of a kind adds without growing.
    private readonly List<string> _kinds = new(16);
    private readonly List<int> _kindCounts = new(16);
    private readonly float[] _recent = new float[RecentKills];
    private int _recentNext;
    private float _lastKillAt = float.NegativeInfinity;

    /// <summary>The engine's tally, made when the game's modules are composed.</summary>
    public static RunTally Of(Engine engine) => GameModules.Require<RunTally>(engine);

    public int LevelId { get; private set; }
    public float TimeBudget { get; private set; }
    /// <summary>Metres from the start to the finish line.</summary>
    public float RoadLength { get; private set; }
    public int ZombiesInLevel { get; private set; }
    public float StartZ { get; private set; }
    public float FurthestZ { get; private set; }
    public int Hits { get; private set; }
    public int Chain { get; private set; }
    public int BestChain { get; private set; }
    public int ZombieMoney { get; private set; }
    public int Bonus { get; private set; }
    public int Reward { get; private set; }
    /// <summary>Seconds left on the level clock, kept up to date while the level runs.</summary>
    public float TimeLeft { get; set; }
    /// <summary>Fuel left as a share of a full tank, kept up to date while the level runs.</summary>
    public float FuelLeft { get; set; }
    public bool Ended { get; private set; }
    public bool Won { get; private set; }

    /// <summary>Metres driven from the start line.</summary>
    public float Distance => MathF.Max(0f, FurthestZ - StartZ);

    /// <summary>The money the run made: the reward, the zombies and any bonus.</summary>
    public int MoneyEarned => Reward + ZombieMoney + Bonus;

    public int Deaths(ZombieDeath death) => _deaths[(int)death];

    /// <summary>The kinds seen this level, in the order they were first hit.</summary>
    public int KindCount => _kinds.Count;
    public string KindName(int index) => _kinds[index];
    public int KindHits(int index) => _kindCounts[index];

    public void Begin(int levelId, float timeBudget, int zombiesInLevel, float startZ, float roadLength)
    {
        LevelId = levelId;
        RoadLength = roadLength;
        TimeBudget = timeBudget;
        ZombiesInLevel = zombiesInLevel;
        StartZ = FurthestZ = startZ;
        Hits = Chain = BestChain = ZombieMoney = Bonus = Reward = 0;
        TimeLeft = timeBudget;
        FuelLeft = 1f;
        Ended = Won = false;
        Array.Clear(_deaths);
        // The names stay known for the next level; only their counts start again.
        for (int i = 0; i < _kindCounts.Count; i++) _kindCounts[i] = 0;
        Array.Fill(_recent, float.NegativeInfinity);
        _recentNext = 0;
        _lastKillAt = float.NegativeInfinity;
    }

    /// <summary>A zombie went down at game time <paramref name="now"/>.</summary>
    public void ZombieDown(string kind, ZombieDeath death, float now)
    {
        Hits++;
        _deaths[(int)death]++;
        int k = _kinds.IndexOf(kind);
        if (k < 0)
        {
            _kinds.Add(kind);
            _kindCounts.Add(0);
            k = _kinds.Count - 1;
        }
        _kindCounts[k]++;
        Chain = now - _lastKillAt <= ChainWindow ? Chain + 1 : 1;
        if (Chain > BestChain) BestChain = Chain;
        _lastKillAt = now;
        _recent[_recentNext] = now;
        _recentNext = (_recentNext + 1) % RecentKills;
    }

    /// <summary>How many zombies went down in the last <paramref name="seconds"/> before <paramref name="now"/>.</summary>
    public int KillsWithin(float seconds, float now)
    {
        int n = 0;
        for (int i = 0; i < _recent.Length; i++)
            if (now - _recent[i] <= seconds) n++;
        return n;
    }

    /// <summary>Money a zombie paid.</summary>
    public void ZombiePaid(int amount) => ZombieMoney += amount;

    /// <summary>Money paid for anything else the run did (air time, a wall broken).</summary>
    public void AddBonus(int amount) => Bonus += amount;

    /// <summary>The car's progress along the road; only the furthest point counts.</summary>
    public void Reached(float z)
    {
        if (z > FurthestZ) FurthestZ = z;
    }

    /// <summary>The run is over: won with <paramref name="reward"/>, or lost.</summary>
    public void End(bool won, int reward)
    {
        Ended = true;
        Won = won;
        Reward = won ? reward : 0;
    }
}
