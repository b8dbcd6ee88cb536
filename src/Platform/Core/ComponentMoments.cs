using System.Collections.Concurrent;
using System.Reflection;

namespace Wreckway.Platform;

[Flags]
internal enum Moments
{
    None = 0,
    Update = 1 << 0,
    LateUpdate = 1 << 1,
    PhysicsStep = 1 << 2,
    FirstFrame = 1 << 3,
    TriggerEnter = 1 << 4,
    TriggerStay = 1 << 5,
    TriggerExit = 1 << 6,
    CollisionEnter = 1 << 7,
}

/// <summary>Which moments a component type overrides, worked out once per type.</summary>
internal static class ComponentMoments
{
    private static readonly ConcurrentDictionary<Type, Moments> Cache = new();

    public static Moments Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static Moments Compute(Type type)
    {
        var result = Moments.None;
        Check(nameof(Component.OnUpdate), Moments.Update);
        Check(nameof(Component.OnLateUpdate), Moments.LateUpdate);
        Check(nameof(Component.OnPhysicsStep), Moments.PhysicsStep);
        Check(nameof(Component.OnFirstFrame), Moments.FirstFrame);
        Check(nameof(Component.OnTriggerEnter), Moments.TriggerEnter);
        Check(nameof(Component.OnTriggerStay), Moments.TriggerStay);
        Check(nameof(Component.OnTriggerExit), Moments.TriggerExit);
        Check(nameof(Component.OnCollisionEnter), Moments.CollisionEnter);
        return result;

        void Check(string name, Moments flag)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component))
                result |= flag;
        }
    }
}
