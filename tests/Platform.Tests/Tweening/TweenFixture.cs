/*
 * Gives the tween tests a headless engine, a box to animate and float comparisons with a
 * tolerance. A test creates the fixture, sets up tweens through Tweens or T, advances time with
 * Frames and disposes the fixture, which disposes the engine.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Tweening;

namespace Wreckway.Platform.Tests.Tweening;

/// <summary>An engine with a readable log, frames of exactly 1/8 s (no float drift), and a target object.</summary>
internal sealed class TweenFixture : IDisposable
{
    public const float Frame = 0.125f;

    public readonly MemoryLogSink Log = new();
    public readonly Engine Engine;
    public readonly GameObject Box;

    public TweenFixture()
    {
        // Log is a field initializer, so it exists before this body hands it to the logger.
        Engine = new Engine(1, new Logger(Log)) { RethrowComponentExceptions = true };
        Box = new GameObject(Engine, "box");
    }

    public TweenEngine Tweens => Engine.Tweens;
    public Transform T => Box.Transform;

    public void Frames(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Engine.RunFrame(dt);
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>
/// The tolerance is inclusive, and a NaN fails because its comparison is false.
/// </summary>
internal static class Approx
{
    public static void Equal(float expected, float actual, float tolerance = 1e-4f)
        => Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
