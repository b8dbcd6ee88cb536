using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content;

/// <summary>The car's nitro: one pair of exhaust pipes per Nitro level from 2 up, longer and hotter each level, and the flame.</summary>
internal static class CarNitro
{
    /// <summary>Builds the pipes and the flame in a group whose origin is where the pipes start; the body shown moves it to its tail.</summary>
    public static Transform Build(GameObject root, NitroController nitro, int nitroLevels)
    {
        var engine = root.Engine;
        var group = new GameObject(engine, "NitroPipes", root.Transform);
        group.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
        for (int level = 2; level <= nitroLevels; level++)
        {
            var heat = Color.Lerp(Color.FromHex(0x8899AA), Color.FromHex(0xFF5A1F), (level - 2) / (float)Math.Max(1, nitroLevels - 2));
            var material = new Material($"NitroPipe{level}", heat);
            var pipes = new GameObject(engine, $"NitroPipe{level}", group.Transform);
            float length = PipeLength(level);
            for (int side = -1; side <= 1; side += 2)
            {
                var pipe = new GameObject(engine, side < 0 ? "Left" : "Right", pipes.Transform);
                pipe.Transform.LocalPosition = new Vector3(side * 0.55f, 0.55f, -length * 0.5f);
                pipe.Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
                pipe.AddComponent<MeshRenderer>(m =>
                {
                    m.Shape = MeshShape.Cylinder;
                    m.Material = material;
                    // The unit cylinder is two long.
                    m.Size = new Vector3(0.22f, length * 0.5f, 0.22f);
                });
            }
            pipes.SetActive(false);
            nitro.nitroPipes.Add(pipes);
        }

        // Behind the pipes' mouths, whatever their length.
        var flame = new GameObject(engine, "NitroFlame", group.Transform);
        flame.Transform.LocalPosition = new Vector3(0f, 0.55f, -PipeLength(nitroLevels) - 0.2f);
        flame.Transform.LocalRotation = Rotations.FromEuler(0f, 180f, 0f);
        nitro.nitroParticle = flame.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnActivate = false;
            p.Looping = true;
            p.EmissionRate = 60f;
            p.StartLifetime = new FloatRange(0.2f, 0.4f);
            p.StartSpeed = new FloatRange(4f, 7f);
            p.StartSize = new FloatRange(0.2f, 0.35f);
            p.StartColor = Color.FromHex(0x4CC9F0);
            p.EndColor = Color.FromHex(0xFF8C42, 0f);
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 12f;
        });
        return group.Transform;
    }

    /// <summary>A level's pipes, longer each level.</summary>
    public static float PipeLength(int level) => 0.5f + 0.12f * level;
}
