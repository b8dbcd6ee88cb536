using System.Numerics;
using Wreckway.Platform.Core;

namespace Wreckway.Game.Auxiliary;

/// <summary>
/// The finishing places: the objects below its own, in hierarchy order. The first one made is the
/// engine's instance; a later one keeps its own places but does not take over.
/// </summary>
public sealed class EndStandings : SingletonComponent<EndStandings>
{
    public readonly List<GameObject> standingPositions = new();

    protected override void OnCreate()
    {
        ClaimInstance();
        standingPositions.Clear();
        Collect(Transform);
        // The walk found the object itself first.
        if (standingPositions.Count > 0) standingPositions.RemoveAt(0);
    }

    private void Collect(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        standingPositions.Add(t.GameObject);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    /// <summary>The world position of place <paramref name="ranking"/>, counted from 1.</summary>
    public Vector3 GetEndPos(int ranking) => standingPositions[ranking - 1].Transform.Position;
}
