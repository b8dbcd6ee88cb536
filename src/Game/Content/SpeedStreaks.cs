using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>
/// White streaks rushing past the view when the car goes very fast (under nitro): a particle system in
/// front of the camera, blowing towards it, switched by the speed effect controller.
/// </summary>
public static class SpeedStreaks
{
    public static void Build(GameObject camera)
    {
        var emitter = new GameObject(camera.Engine, "SpeedStreaks", camera.Transform);
        emitter.Transform.LocalPosition = new Vector3(0f, 0f, 16f);
        emitter.Transform.LocalRotation = Rotations.FromEuler(0f, 180f, 0f);
        emitter.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnActivate = false;
            p.Looping = true;
            p.SimulateInWorldSpace = false;
            p.EmissionRate = 90f;
            p.MaxParticles = 60;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 38f;
            p.ShapeRadius = 4f;
            p.StartSpeed = new FloatRange(40f, 55f);
            p.StartLifetime = new FloatRange(0.2f, 0.32f);
            p.StartSize = new FloatRange(0.05f, 0.1f);
            p.StartColor = new Color(1f, 1f, 1f, 0.75f);
            p.EndColor = new Color(1f, 1f, 1f, 0f);
        });
        camera.AddComponent<CameraParticleController>();
    }
}
