
using Wreckway.Platform.Core;

namespace Wreckway.Game.Combat;

/// <summary>Names the object pools; the numbers are stored in scenes and templates, so they never change.</summary>
public sealed class Pools : Component
{
    public enum Types
    {
        Example = 5,
        PopUpMoneyText = 10,
        Bullet = 15,
        CollisionParticle = 50,
        BloodExplosionParticle = 55,
        ConstantBloodParticle = 60,
    }

    /// <summary>The pool type's name ("Bullet"), or null for a number that names no type.</summary>
    public static string? GetTypeStr(Types poolType) => Enum.IsDefined(poolType) ? TypeNames.Of(poolType) : null;

    // Enum.GetName allocates a fresh string each call; the names are asked for while playing (logs, roots).
    private static class TypeNames
    {
        private static readonly Dictionary<Types, string> Names = Build();

        public static string Of(Types type) => Names[type];

        private static Dictionary<Types, string> Build()
        {
            var names = new Dictionary<Types, string>();
            foreach (var value in Enum.GetValues<Types>()) names[value] = value.ToString();
            return names;
        }
    }
}
