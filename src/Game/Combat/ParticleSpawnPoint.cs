
using Wreckway.Platform.Core;

namespace Wreckway.Game.Combat;

/// <summary>Marks where a piece's particle effect appears; the editor view draws it as a small red sphere.</summary>
public sealed class ParticleSpawnPoint : Component
{
    public const float GizmoRadius = 0.05f;
}
