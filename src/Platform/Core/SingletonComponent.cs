namespace Wreckway.Platform.Core;

/// <summary>
/// A component of which an engine keeps one instance, found through <see cref="Instance"/>. Each engine
/// has its own: the static <see cref="Instance"/> reads the engine that is current on the calling thread
/// (see <see cref="Engine.Current"/>), and <see cref="In"/> reads a given one. The instance slot is cleared
/// by the engine itself once the instance is destroyed.
/// </summary>
/// <remarks>
/// Which copy wins and what a duplicate does stay each type's own decision: it calls
/// <see cref="ClaimInstance"/> (the first live one keeps the slot) or <see cref="TakeInstance"/> (the newest
/// one takes it), usually from its creation moment, and deals with a refused claim as it sees fit.
/// </remarks>
// X.Instance is the name the game's components use; a static on the generic base is the point of it.
#pragma warning disable CA1000
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static readonly int Slot = TypeSlot<SingletonComponent<T>>.Index;

    /// <summary>The instance on the current engine; null when it has none or no engine is current.</summary>
    public static T? Instance => Engine.Current?.GetSingleton(Slot) as T;

    /// <summary>The instance on <paramref name="engine"/>, or null.</summary>
    public static T? In(Engine engine) => engine.GetSingleton(Slot) as T;

    /// <summary>Whether this component is its engine's instance.</summary>
    protected bool IsInstance => ReferenceEquals(Engine.GetSingleton(Slot), this);

    /// <summary>
    /// Becomes the engine's instance unless another live one (on a live object) already is; false for a
    /// duplicate, which then decides its own fate.
    /// </summary>
    protected bool ClaimInstance()
    {
        var held = Engine.GetSingleton(Slot);
        if (held is not null && !ReferenceEquals(held, this) && held.IsAlive && held.GameObject.IsAlive) return false;
        Engine.SetSingleton(Slot, this);
        return true;
    }

    /// <summary>Becomes the engine's instance, replacing any earlier one.</summary>
    protected void TakeInstance() => Engine.SetSingleton(Slot, this);

    internal sealed override void LeaveEngine()
    {
        if (IsInstance) Engine.SetSingleton(Slot, null);
    }
}
#pragma warning restore CA1000
