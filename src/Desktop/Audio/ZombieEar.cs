using Wreckway.Desktop.Rendering;
using Wreckway.Platform.Core;

namespace Wreckway.Desktop.Audio;

/// <summary>
/// Hears what happens to the zombies from how they stand frame to frame: one going limp was hit, one
/// gone to pieces was shattered. A crowd hit in one frame is one thud (and one crash), not a pile of them.
/// </summary>
public sealed class ZombieEar
{
    private readonly Dictionary<GameObject, byte> _states = new(512, ReferenceEqualityComparer.Instance);

    public (bool Hit, bool Shattered) Listen(IReadOnlyList<ZombieSighting> zombies)
    {
        bool hit = false, shattered = false;
        for (int i = 0; i < zombies.Count; i++)
        {
            var z = zombies[i];
            byte now = (byte)((z.Ragdoll ? 1 : 0) | (z.Shattered ? 2 : 0));
            _states.TryGetValue(z.Root, out byte before);
            if (now == before) continue;
            if ((now & 2) != 0 && (before & 2) == 0) shattered = true;
            else if ((now & 1) != 0 && (before & 1) == 0) hit = true;
            _states[z.Root] = now;
        }
        return (hit, shattered);
    }

    /// <summary>A new scene: the zombies of the last one are gone.</summary>
    public void Forget() => _states.Clear();
}
