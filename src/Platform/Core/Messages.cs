using System.Reflection;

namespace Wreckway.Platform.Core;

/// <summary>
/// Calls a method by name on the components of an object, for UI set-ups that name their target in data.
/// Only public or private instance methods without parameters are found; lookups are cached per type.
/// </summary>
public static class Messages
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();
    private static readonly object CacheLock = new();

    /// <summary>
    /// Calls <paramref name="methodName"/> on every component of <paramref name="target"/> that has it, in
    /// component order. Logs an error when none has it. A failing receiver is logged; the others still run.
    /// Returns how many components received the message.
    /// </summary>
    public static int SendMessage(this GameObject target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        var engine = target.Engine;
        int received = 0;
        if (target.IsAlive && !string.IsNullOrEmpty(methodName))
        {
            var components = target.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!c.IsAlive) continue;
                var method = Find(c.GetType(), methodName);
                if (method is null) continue;
                received++;
                engine.Guard(c, methodName, x => Invoke(method, x));
            }
        }
        if (received == 0)
            engine.Log.Error($"SendMessage {methodName} has no receiver on '{target.Name}'.", target);
        return received;
    }

    private static void Invoke(MethodInfo method, Component receiver)
    {
        try { method.Invoke(receiver, null); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Report the receiver's own fault, not the reflection wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    private static MethodInfo? Find(Type type, string name)
    {
        lock (CacheLock)
        {
            if (Cache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            for (var t = type; t is not null && found is null; t = t.BaseType)
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            Cache[(type, name)] = found;
            return found;
        }
    }
}
