/*
 * Uses reflection to find which of Component's virtual methods a type overrides, and returns them
 * as flags. Component.Overrides asks Of once per instance and keeps the answer, from which the
 * engine picks the per-frame lists the component joins on activation. OnCreate, OnActivate,
 * OnDeactivate and OnDestroyed have no flag because the engine calls them without checking.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;

namespace Wreckway.Platform.Core;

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
    /// <summary>Not a moment: the component draws, and is kept in the engine's renderer lists while active.</summary>
    Drawn = 1 << 8,
}

/// <summary>Which moments a component type overrides, worked out once per type.</summary>
internal static class ComponentMoments
{
    /// <summary>
    /// Shared by engines on different threads; two may compute the same type at once, but they
    /// reach equal results.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Moments> Cache = new();

    private static readonly Type[] ColliderArg = { typeof(Collider) };
    private static readonly Type[] CollisionArg = { typeof(Collision) };

    public static Moments Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static Moments Compute(Type type)
    {
        var result = Moments.None;
        Check(nameof(Component.OnUpdate), Moments.Update, Type.EmptyTypes);
        Check(nameof(Component.OnLateUpdate), Moments.LateUpdate, Type.EmptyTypes);
        Check(nameof(Component.OnPhysicsStep), Moments.PhysicsStep, Type.EmptyTypes);
        Check(nameof(Component.OnFirstFrame), Moments.FirstFrame, Type.EmptyTypes);
        Check(nameof(Component.OnTriggerEnter), Moments.TriggerEnter, ColliderArg);
        Check(nameof(Component.OnTriggerStay), Moments.TriggerStay, ColliderArg);
        Check(nameof(Component.OnTriggerExit), Moments.TriggerExit, ColliderArg);
        Check(nameof(Component.OnCollisionEnter), Moments.CollisionEnter, CollisionArg);
        if (RendererRegistry.Draws(type)) result |= Moments.Drawn;
        return result;

        // Looked up by signature, so a component may have its own overloads of these names.
        void Check(string name, Moments flag, Type[] parameters)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, parameters, null);
            // The base definition must be Component's, so a method that hides it with "new" does
            // not count. The declaring type must differ from Component, so an override inherited
            // from an intermediate class does count.
            if (method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component))
                result |= flag;
        }
    }
}
