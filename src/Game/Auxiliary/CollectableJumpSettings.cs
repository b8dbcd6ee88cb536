/*
 * Holds tunable values only, in groups by where a jump ends; each group pairs a power and a
 * duration with an ease curve, and the money pile adds punch and rotation amounts.
 */
using Wreckway.Platform.Tweening;

namespace Wreckway.Game.Auxiliary;

/// <summary>Timing of the jumps collected items make; a designer's asset that no behaviour reads yet.</summary>
public sealed class CollectableJumpSettings
{
    public float collectionJumpPower = 5f;
    public float collectionJumpDuration = 0.5f;
    /// <summary>
    /// Stays null until a curve is assigned, as do the other eases, so code that reads it must
    /// handle null.
    /// </summary>
    public Curve? collectionJumpEase;
    public float toMachineJumpPower = 5f;
    public float toMachineJumpDuration = 0.5f;
    public Curve? toMachineJumpEase;
    public float toMetalStackJumpPower = 5f;
    public float toMetalStackJumpDuration = 0.5f;
    public Curve? toMetalStackJumpEase;
    public float toCablePieceJumpPower = 1f;
    public float toCablePieceJumpDuration = 0.5f;
    public Curve? toCablePieceJumpEase;
    public float toMoneyPileJumpPower = 1f;
    public float toMoneyPileJumpDuration = 0.5f;
    public Curve? toMoneyPileJumpEase;
    public float toMoneyPunchScaleAmount = 3f;
    public float toMoneyPilePunchScaleDuration = 0.33f;
    public float toMoneyPileRotationAmount = 360f;
    public float reOrderStackSpeed = 10f;
}
