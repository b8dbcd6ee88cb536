using Wreckway.Platform.Core;

namespace Wreckway.Game.Auxiliary;

/// <summary>Marks where power-ups come from; its two fields are unused.</summary>
public sealed class PowerUpSpawner : Component
{
    // Part of the item's data; nothing sets it yet.
#pragma warning disable CS0169, CS0649
    private float _time;
    private GameObject? _spawned;
#pragma warning restore CS0169, CS0649

}
