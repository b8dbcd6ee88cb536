
namespace Wreckway.Game.Input;

/// <summary>How the built-in player spends its money on the start screen.</summary>
public enum AutoPlayPolicy
{
    /// <summary>Buys what it can afford after each level, fuel first, then armor, weapon and nitro.</summary>
    AsItGoes,
    /// <summary>Never buys anything: what the roads ask of a car that stays as it came.</summary>
    Frugal,
    /// <summary>Buys the cheapest upgrade it can afford, again and again, until nothing is affordable.</summary>
    Greedy,
}
