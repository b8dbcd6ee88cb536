/*
 * Assembles a walking figure from six simple shapes and supplies the clips that move them. Build
 * hangs a "Model" object with its parts under the root, then puts the shadow, the animator and the
 * animation switch on the root itself. The animator's controller comes from one holder per engine,
 * which makes the clips and their state machine on first request and hands the same object to
 * every figure after that. The clips reach the parts by path, such as "Model/ArmL", so the names
 * given in Build and those in the tracks have to change together.
 */
using System.Collections.Immutable;
using System.Numerics;
using Wreckway.Game.Auxiliary;
using Wreckway.Platform.Animation;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;

namespace Wreckway.Game.Content.Yard;

/// <summary>
/// A figure on foot: a model (the root's first child, so a controller that tilts the model finds it)
/// of hips, head, arms and legs drawn with the game's shapes, animated by a state machine of "Idle",
/// "Run" and "Jump" that the triggers of the same names switch between, with a blob shadow.
/// </summary>
public static class YardFigure
{
    /// <summary>
    /// Equal to the 1.8 that YardPlayers writes out for its capsule and character mover; a change
    /// here does not reach those.
    /// </summary>
    public const float Height = 1.8f;

    /// <summary>Shirt, trousers and skin of a figure.</summary>
    public readonly record struct Look(Color Shirt, Color Trousers, Color Skin);

    public static readonly Look Player = new(Color.FromHex(0xFFB02E), Color.FromHex(0x2F4A8A), Color.FromHex(0xF1C7A0));

    public static readonly ImmutableArray<Look> Runners =
    [
        new(Color.FromHex(0xE8423F), Color.FromHex(0x3A3A46), Color.FromHex(0xE0B08A)),
        new(Color.FromHex(0x3FB4E8), Color.FromHex(0x24323F), Color.FromHex(0x8D5A3B)),
        new(Color.FromHex(0x58C74A), Color.FromHex(0x5A4630), Color.FromHex(0xF3CDA8)),
        new(Color.FromHex(0xB05CE0), Color.FromHex(0x2A2A2A), Color.FromHex(0xC98E64)),
        new(Color.FromHex(0xF2F2F2), Color.FromHex(0x8A2E2E), Color.FromHex(0x6E4630)),
        new(Color.FromHex(0xF07AB8), Color.FromHex(0x2E4A3A), Color.FromHex(0xF1C7A0)),
    ];

    /// <summary>The state machine every figure shares.</summary>
    public static AnimatorController Controller(Engine engine) => engine.StateOf<Controllers>().Get();

    /// <summary>Adds the model, its animator, the animation switch and a shadow to <paramref name="root"/>.</summary>
    public static GameObject Build(GameObject root, Look look)
    {
        var engine = root.Engine;
        // Comes before any other child this code adds, which keeps it first under a root that
        // starts empty. The animator goes on the root because the track paths begin at "Model".
        var model = new GameObject(engine, "Model", root.Transform);
        // Each figure gets materials of its own, so recolouring one leaves the others alone;
        // within a figure the head and both arms share the skin.
        var shirt = new Material("Shirt", look.Shirt);
        var trousers = new Material("Trousers", look.Trousers);
        var skin = new Material("Skin", look.Skin);
        // Carries the whole torso: the box is centred 0.26 above its pivot, at 1.26, and so spans
        // 0.93 to 1.59, from the top of the legs to just above the shoulder pivots at 1.52.
        Part(model, "Hips", new Vector3(0f, 1.0f, 0f), MeshShape.Box, shirt, new Vector3(0.44f, 0.66f, 0.26f), new Vector3(0f, 0.26f, 0f));
        Part(model, "Head", new Vector3(0f, 1.72f, 0f), MeshShape.Sphere, skin, new Vector3(0.32f), Vector3.Zero);
        Part(model, "ArmL", new Vector3(-0.3f, 1.52f, 0f), MeshShape.Capsule, skin, new Vector3(0.13f, 0.3f, 0.13f), new Vector3(0f, -0.3f, 0f));
        Part(model, "ArmR", new Vector3(0.3f, 1.52f, 0f), MeshShape.Capsule, skin, new Vector3(0.13f, 0.3f, 0.13f), new Vector3(0f, -0.3f, 0f));
        // The pivot sits at the hip, 0.92 up, and the capsule's centre hangs 0.45 below it, at
        // 0.47, so a turn about X swings the leg from the hip and not about its middle.
        Part(model, "LegL", new Vector3(-0.12f, 0.92f, 0f), MeshShape.Capsule, trousers, new Vector3(0.17f, 0.45f, 0.17f), new Vector3(0f, -0.45f, 0f));
        Part(model, "LegR", new Vector3(0.12f, 0.92f, 0f), MeshShape.Capsule, trousers, new Vector3(0.17f, 0.45f, 0.17f), new Vector3(0f, -0.45f, 0f));
        root.AddComponent<ShadowCaster>(s => s.Size = new Vector2(0.9f, 0.9f));
        root.AddComponent<Animator>(a => a.Controller = Controller(engine));
        root.AddComponent<AnimationsHandler>();
        return model;
    }

    /// <summary>
    /// Places the part's pivot at the joint and shifts only the drawn shape by the offset; the
    /// clips' rotations turn about that pivot.
    /// </summary>
    private static void Part(GameObject model, string name, Vector3 at, MeshShape shape, Material material, Vector3 size, Vector3 offset)
    {
        var part = new GameObject(model.Engine, name, model.Transform);
        part.Transform.LocalPosition = at;
        part.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = material; r.Size = size; r.Offset = offset; });
    }

    /// <summary>The engine's shared controller, built once.</summary>
    public sealed class Controllers
    {
        private AnimatorController? _controller;

        /// <summary>
        /// Every caller gets the same instance, so a state or transition changed on it changes for
        /// all the figures of that engine.
        /// </summary>
        public AnimatorController Get() => _controller ??= Build();

        private static AnimatorController Build()
        {
            // The last key of each track repeats the first, so the two-second loop closes without
            // a jump. The leg tracks hold zero to straighten legs that Run left in mid-stride.
            var idle = new AnimationClip("Idle", 2f)
                .Track("Model", new PoseKey(0f, Vector3.Zero, Vector3.Zero), new PoseKey(1f, new Vector3(0f, -0.02f, 0f), Vector3.Zero), new PoseKey(2f, Vector3.Zero, Vector3.Zero))
                .RotationTrack("Model/ArmL", (0f, new Vector3(0f, 0f, -6f)), (1f, new Vector3(0f, 0f, -9f)), (2f, new Vector3(0f, 0f, -6f)))
                .RotationTrack("Model/ArmR", (0f, new Vector3(0f, 0f, 6f)), (1f, new Vector3(0f, 0f, 9f)), (2f, new Vector3(0f, 0f, 6f)))
                .RotationTrack("Model/LegL", (0f, Vector3.Zero), (2f, Vector3.Zero))
                .RotationTrack("Model/LegR", (0f, Vector3.Zero), (2f, Vector3.Zero));
            // One cycle is two steps: the legs swing 40 degrees in opposition, and each arm
            // opposes the leg on its own side. The body rises 0.07 at 0.15 s and 0.45 s, midway
            // between the legs' extremes, and keeps its 8 degree lean in every key so that the
            // loop does not nod.
            var run = new AnimationClip("Run", 0.6f)
                .Track("Model", new PoseKey(0f, Vector3.Zero, new Vector3(8f, 0f, 0f)), new PoseKey(0.15f, new Vector3(0f, 0.07f, 0f), new Vector3(8f, 0f, 0f)),
                    new PoseKey(0.3f, Vector3.Zero, new Vector3(8f, 0f, 0f)), new PoseKey(0.45f, new Vector3(0f, 0.07f, 0f), new Vector3(8f, 0f, 0f)), new PoseKey(0.6f, Vector3.Zero, new Vector3(8f, 0f, 0f)))
                .RotationTrack("Model/LegL", (0f, new Vector3(-40f, 0f, 0f)), (0.3f, new Vector3(40f, 0f, 0f)), (0.6f, new Vector3(-40f, 0f, 0f)))
                .RotationTrack("Model/LegR", (0f, new Vector3(40f, 0f, 0f)), (0.3f, new Vector3(-40f, 0f, 0f)), (0.6f, new Vector3(40f, 0f, 0f)))
                .RotationTrack("Model/ArmL", (0f, new Vector3(45f, 0f, -6f)), (0.3f, new Vector3(-45f, 0f, -6f)), (0.6f, new Vector3(45f, 0f, -6f)))
                .RotationTrack("Model/ArmR", (0f, new Vector3(-45f, 0f, 6f)), (0.3f, new Vector3(45f, 0f, 6f)), (0.6f, new Vector3(-45f, 0f, 6f)));
            // Lifts only the model, 0.6 at 0.25 s, while the root and the collider on it stay
            // where they are; a real leap has to come from whatever moves the root.
            var jump = new AnimationClip("Jump", 0.5f, loop: false)
                .Track("Model", new PoseKey(0f, Vector3.Zero, Vector3.Zero), new PoseKey(0.25f, new Vector3(0f, 0.6f, 0f), Vector3.Zero), new PoseKey(0.5f, Vector3.Zero, Vector3.Zero))
                .RotationTrack("Model/ArmL", (0f, new Vector3(0f, 0f, -6f)), (0.25f, new Vector3(0f, 0f, -150f)), (0.5f, new Vector3(0f, 0f, -6f)))
                .RotationTrack("Model/ArmR", (0f, new Vector3(0f, 0f, 6f)), (0.25f, new Vector3(0f, 0f, 150f)), (0.5f, new Vector3(0f, 0f, 6f)));
            var controller = new AnimatorController("Figure");
            controller.AddState(AnimationsHandler.Idle, idle);
            controller.AddState(AnimationsHandler.Run, run);
            controller.AddState(AnimationsHandler.Jump, jump);
            controller.AddAnyStateTransition(AnimationsHandler.Idle, AnimationsHandler.Idle, 0.15f);
            controller.AddAnyStateTransition(AnimationsHandler.Run, AnimationsHandler.Run, 0.1f);
            controller.AddAnyStateTransition(AnimationsHandler.Jump, AnimationsHandler.Jump, 0.05f);
            // Jump does not loop, so it needs a way out of its own: at the clip's end the figure
            // falls back to Idle without a trigger, and one that should still be running needs Run
            // triggered again.
            controller.AddTransitionAtEnd(AnimationsHandler.Jump, AnimationsHandler.Idle, 0.1f);
            return controller;
        }
    }
}
