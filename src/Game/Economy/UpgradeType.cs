using Wreckway.Game.Data;

namespace Wreckway.Game.Economy;

/// <summary>The four upgrades. The save keeps the level of type t at index t - 1; None is never stored.</summary>
public enum UpgradeType
{
    [NotInData] None = 0,
    Weapon = 1,
    Nitro = 2,
    Armor = 3,
    Fuel = 4,
}
