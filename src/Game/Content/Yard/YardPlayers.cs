/*
 * Builds seven interchangeable player figures and the on-screen parts they use, and registers each
 * figure with YardControls as a mode. Build first makes the joystick images, because the figures'
 * input managers are handed them, then the labels that YardControls rewrites on a switch. Body
 * gives every figure the same physics capsule and look, and a callback adds the input and movement
 * components that set it apart. Add switches the figure off and appends it to the list, so all of
 * them wait inactive until YardControls brings one out on its first frame.
 */
using System.Numerics;
using Wreckway.Game.Auxiliary;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content.Yard;

/// <summary>
/// The player's figures, one per way of moving, and the yard's on-screen parts: the joystick's ring
/// and knob, the follow indicators, the label saying which controller is live, and the road button.
/// </summary>
public static class YardPlayers
{
    public static void Build(Engine engine, YardControls controls, Transform canvas, Vector3 start, LayerMask ground)
    {
        // The walker and the dynamic joystick figure share this ring and knob, which works because
        // only one figure is active at a time.
        var ring = OnScreenJoystick.JoystickImage(canvas, "JoystickRing", "ring", 260f, new Color(1f, 1f, 1f, 0.6f));
        var knob = OnScreenJoystick.JoystickImage(canvas, "JoystickKnob", "circle", 120f, new Color(1f, 1f, 1f, 0.85f));
        var finger = OnScreenJoystick.JoystickImage(canvas, "FingerIndicator", "circle", 70f, UiKit.Palette.Gold.WithAlpha(0.9f));
        var follower = OnScreenJoystick.JoystickImage(canvas, "FollowerIndicator", "ring", 110f, UiKit.Palette.Gold.WithAlpha(0.9f));
        // Off the screen until a press first puts them somewhere.
        foreach (var image in new[] { ring, knob, finger, follower }) image.RectTransform!.AnchoredPosition = new Vector2(-1000f, -1000f);
        BuildLabels(canvas, controls);

        // Has to be added first: YardControls starts on index 0 of its list, whatever the key.
        Add(controls, Key.Digit0, "WALK: floating joystick", "hold and drag to walk  ·  Left Shift: x5 speed", Walker(engine, start, ground, ring, knob));
        Add(controls, Key.Digit1, "1: DIRECT FOLLOW", "drag: the figure runs the way the finger moves", Body(engine, "DirectFollow", start, dynamic: true, g =>
        {
            g.AddComponent<ClassicInputProvider>(p => p.considerFingerOverUI = true);
            g.AddComponent<DirectFollowInputManager>(m => m.canGetInput = true);
            g.AddComponent<CharacterMovementController_DirectFollow>(c => { c.movementSpeed = 1.2f; c.rotationSpeed = 10f; });
        }));
        Add(controls, Key.Digit2, "2: DYNAMIC JOYSTICK", "hold and drag: a rigid body on the floating joystick", Body(engine, "DynamicJoystick", start, dynamic: true, g =>
        {
            g.AddComponent<ClassicInputProvider>(p => p.considerFingerOverUI = true);
            g.AddComponent<ContinuousDynamicJoystickInputManager>(m => { m.canGetInput = true; m.joystickMaxDistance = 110f; m.useDebugImages = true; m.joystickBG = ring; m.knob = knob; });
            g.AddComponent<CharacterMovementController_DynamicJoystick>(c => { c.movementSpeed = 5f; c.rotationSpeed = 10f; });
        }));
        Add(controls, Key.Digit3, "3: SMOOTH FOLLOW", "runs ahead on its own; drag sideways to veer", Body(engine, "SmoothFollow", start, dynamic: true, g =>
        {
            g.AddComponent<ClassicInputProvider>(p => p.considerFingerOverUI = true);
            g.AddComponent<SmoothFollowInputManager>(m => { m.canGetInput = true; m.useDebugImages = true; m.inputCurrentPositionIndicator = finger; m.inputTrackerPositionIndicator = follower; });
            g.AddComponent<CharacterMovementController_SmoothFollow>(c => { c.movementSpeed = 3f; c.rotationSpeed = 90f; });
        }));
        // The slider's figure is a child of this track, and the track is what gets placed on a
        // switch. If the last figure stood at X 4, Z 7, the track moves to X 4, Z 7 at its own
        // height and the figure returns to local zero, so sliding starts from the track's centre.
        var track = new GameObject(engine, "Track");
        track.Transform.Position = start;
        var slider = Body(engine, "SideSlider", start, dynamic: false, g =>
        {
            g.AddComponent<ClassicInputProvider>(p => p.considerFingerOverUI = true);
            g.AddComponent<DirectFollowInputManager>(m => m.canGetInput = true);
            g.AddComponent<PlayerMovementController>(c => c.rotationSpeed = 12f);
        }, track.Transform);
        Add(controls, Key.Digit4, "4: SIDE SLIDER", "drag sideways: slides along a track 3 m either way", slider, track.Transform);
        // This mode and the next get no input provider or input manager here, only their
        // controller.
        Add(controls, Key.Digit5, "5: DRAG TILT", "drag sideways: moves at the drag's speed and tilts", Body(engine, "DragTilt", start, dynamic: true, g =>
            g.AddComponent<MyCharacterController>(c => { c.rotation = true; c.position = true; })));
        Add(controls, Key.Digit6, "6: KEYS", "arrow keys walk and turn the figure", Body(engine, "Keys", start, dynamic: false, g =>
            g.AddComponent<AIManuelMovement>(c => { c.isActive = true; c.speedMultiplier = 5f; })));
    }

    /// <summary>
    /// The call order sets a mode's index. Without an anchor the figure itself is placed on a
    /// switch; the side slider passes its track instead.
    /// </summary>
    private static void Add(YardControls controls, Key key, string title, string hint, GameObject player, Transform? anchor = null)
    {
        player.SetActive(false);
        controls.modes.Add(new YardControls.Mode { Key = key, Title = title, Hint = hint, Player = player, Anchor = anchor ?? player.Transform });
    }

    /// <summary>The walker: the character mover on the floating joystick, a stacker on its back.</summary>
    private static GameObject Walker(Engine engine, Vector3 start, LayerMask ground, Image ring, Image knob)
        => Body(engine, "Walker", start, dynamic: false, g =>
        {
            // The complement keeps every layer but the power-ups': for a layer numbered 8 the mask
            // has all bits set except bit 8. The mover therefore does not collide with power-ups.
            // Radius and height repeat those of the capsule in Body.
            g.AddComponent<CharacterMover>(m => { m.Radius = 0.35f; m.Height = 1.8f; m.CollisionMask = ~LayerMask.Of(engine.Layers[YardScene.PowerUpLayer]).Value; });
            g.AddComponent<ClassicInputProvider>(p => p.considerFingerOverUI = true);
            g.AddComponent<ContinuousDynamicJoystickInputManager>(m => { m.canGetInput = true; m.joystickMaxDistance = 110f; m.useDebugImages = true; m.joystickBG = ring; m.knob = knob; });
            g.AddComponent<PlayerMovementControllerOmniDirectional>(p => { p.groundCheckLayerMask = ground; p.moveSpeed = 0.08f; p.takingInput = true; });
            // Hangs on the root beside the model, not under it, so the bob and lean of the clips
            // do not shake the stack.
            var rack = new GameObject(engine, "StackRack", g.Transform);
            rack.Transform.LocalPosition = new Vector3(0f, 1.1f, -0.25f);
            rack.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Box; r.Material = new Material("Rack", Color.FromHex(0x5B4A3A)); r.Size = new Vector3(0.4f, 0.5f, 0.12f); });
            g.AddComponent<CollectableStacker>(s => s.stackParent = rack);
        });

    /// <summary>
    /// A dynamic body is driven by physics and gravity; a kinematic one moves only as its
    /// controller moves it.
    /// </summary>
    private static GameObject Body(Engine engine, string name, Vector3 start, bool dynamic, Action<GameObject> configure, Transform? parent = null)
    {
        var g = new GameObject(engine, "Player " + name, parent);
        g.Tag = GameTags.Player;
        g.Layer = engine.Layers[YardScene.PlayerLayer];
        // A parented figure keeps local zero and so stands at its parent's position, which the
        // caller must have set.
        if (parent is null) g.Transform.Position = start;
        g.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = !dynamic;
            r.UseGravity = dynamic;
            r.Mass = 70f;
            // Stops the upright capsule from tipping over on contact; turning is left to the
            // movement controllers.
            if (dynamic) r.Constraints = RigidbodyConstraints.FreezeRotation;
        });
        // The centre at half the height, 0.9, puts the capsule's bottom at 0, so the object's
        // origin is at the figure's feet.
        g.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        YardFigure.Build(g, YardFigure.Player);
        // Runs last so that the added components find the rigid body, collider and animator in
        // place, and so that children such as the walker's rack come after the model, which must
        // stay the first child.
        configure(g);
        return g;
    }

    /// <summary>
    /// Stores the title and hint labels on the controls; their texts here last only until the first
    /// switch.
    /// </summary>
    private static void BuildLabels(Transform canvas, YardControls controls)
    {
        var top = UiKit.Card(canvas, "ControllerCard", new Vector2(0.5f, 1f), new Vector2(980, 190), new Vector2(0, -150), UiKit.Palette.Card, UiKit.Palette.CardRim, 8f);
        controls.title = UiKit.Label(top.Transform, "ControllerTitle", new Vector2(0.5f, 0.5f), new Vector2(960, 80), new Vector2(0, 36), "WALK", 62, UiKit.Palette.Gold, UiKit.TitleFont);
        controls.hint = UiKit.Label(top.Transform, "ControllerHint", new Vector2(0.5f, 0.5f), new Vector2(960, 60), new Vector2(0, -40), "", 38, UiKit.Palette.Pale, UiKit.OutlinedFont);
        var keys = UiKit.Card(canvas, "KeysCard", new Vector2(0.5f, 0f), new Vector2(980, 84), new Vector2(0, 120), UiKit.Palette.Shade, UiKit.Palette.Shade, 0f, "pill");
        UiKit.Label(keys.Transform, "KeysText", new Vector2(0.5f, 0.5f), new Vector2(960, 84), Vector2.Zero, "0: walk    1-6: other controllers    Esc: back to the road", 36, UiKit.Palette.Pale, UiKit.OutlinedFont);
        var road = UiKit.PillButton(canvas, "RoadButton", new Vector2(0f, 1f), new Vector2(250, 110), new Vector2(150, -330), "ROAD", UiKit.Palette.Orange, UiKit.Palette.OrangeDark, 56f);
        // Takes the same way out as the Esc key.
        road.AddPressAction(controls.BackToRoad);
    }
}
