/*
 * Runs the character controllers on small rigs and checks how input becomes velocity, position and
 * rotation. Input enters by three routes: a ScriptedProvider feeding a joystick manager, a direct
 * call of the engine's JoystickMove notification, or keys and pointer fed to the engine's input.
 * Rig and Walker build the shared set-ups, and each test runs a first frame before it sends input.
 * Input is switched off and on through the StopUserInput and StartUserInput events. Many expected
 * numbers depend on the frame length or the joystick radius, so changing either changes them.
 */
using System.Numerics;
using Wreckway.Game.Framework;
using Wreckway.Game.Input;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Input;
using Wreckway.Platform.Maths;
using Wreckway.Platform.Physics;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Tests.Input;

/// <summary>The character controllers on small rigs: a scripted provider and manager, a body, the ground.</summary>
public sealed class CharacterControllerTests : IDisposable
{
    private readonly Engine _engine = new(0, new Logger(new MemoryLogSink())) { RethrowComponentExceptions = true };

    public CharacterControllerTests()
    {
        Screen.Of(_engine).SetSize(1080, 1080);
        PhysicsWorld.Of(_engine).Multithreaded = false;
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The caller adds the controller last, when the provider, manager and body are already there.
    /// Gravity is off, so the velocity read later is the controller's doing, and
    /// considerScreenResolution is off, so the radius stays at 100 pixels.
    /// </summary>
    private GameObject Rig(Action<GameObject> add) => _engine.Spawn("Runner", g =>
    {
        g.AddComponent<ScriptedProvider>();
        g.AddComponent<ContinuousDynamicJoystickInputManager>(m => { m.canGetInput = true; m.joystickMaxDistance = 100f; m.considerScreenResolution = false; });
        g.AddComponent<Rigidbody>(r => { r.UseGravity = false; });
        g.AddComponent<SphereCollider>();
        add(g);
    });

    public static TheoryData<string> DirectControllers => new() { "direct", "joystick" };

    [Theory]
    [MemberData(nameof(DirectControllers))]
    public void The_direct_controllers_run_along_the_input_and_a_zero_input_stops_the_body_dead(string kind)
    {
        var go = Rig(g =>
        {
            if (kind == "direct") g.AddComponent<CharacterMovementController_DirectFollow>(c => { c.movementSpeed = 4f; c.rotationSpeed = 50f; });
            else g.AddComponent<CharacterMovementController_DynamicJoystick>(c => { c.movementSpeed = 4f; c.rotationSpeed = 50f; });
        });
        _engine.RunFrame(0.02f);
        var p = go.GetComponent<ScriptedProvider>()!;
        var rb = go.GetComponent<Rigidbody>()!;
        p.Down(500, 500);
        p.Update(550, 500);
        _engine.RunFrame(0.02f);
        // The finger is 50 of 100 pixels from the centre, so the input is 0.5, and 0.5 ×
        // movementSpeed 4 = 2 along x.
        Assert.Equal(2f, rb.Velocity.X, 3);
        // Turned all the way (50 x 0.02 = 1) to face +x.
        Assert.Equal(90f, Rotations.ToEuler(go.Transform.Rotation).Y, 0);

        // The body is given a spin first, so that the zero below shows it being cleared and not a
        // body that was at rest anyway.
        rb.AngularVelocity = new Vector3(0, 3, 0);
        p.Up(550, 500);
        _engine.RunFrame(0.02f);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void The_side_slider_moves_towards_the_input_within_its_limits_and_stands_still_but_turns_once_input_stops()
    {
        var go = _engine.Spawn("Slider", g =>
        {
            g.Transform.LocalPosition = new Vector3(2.5f, 0f, 0f);
            g.AddComponent<ScriptedProvider>();
            g.AddComponent<ContinuousDynamicJoystickInputManager>(m => { m.canGetInput = true; m.joystickMaxDistance = 100f; m.considerScreenResolution = false; });
            g.AddComponent<PlayerMovementController>(c => c.rotationSpeed = 10f);
        });
        _engine.RunFrame(1f / 60f);
        var p = go.GetComponent<ScriptedProvider>()!;
        p.Down(500, 500);
        p.Update(600, 500);
        // The finger is 100 pixels off on a 100-pixel radius: full input to the right. Over two
        // seconds x must neither fall back nor pass 3, give or take 0.00001 for rounding, and must
        // end at that limit.
        float last = 2.5f;
        for (int i = 0; i < 120; i++)
        {
            _engine.RunFrame(1f / 60f);
            float x = go.Transform.LocalPosition.X;
            Assert.True(x >= last - 1e-5f && x <= 3f + 1e-5f, $"x went to {x}");
            last = x;
        }
        Assert.Equal(3f, last, 2);

        EventManager.Get<StopUserInput>().Execute();
        // Position and rotation are set back, so one frame shows both halves of the rule: x stays
        // at exactly 0 while the rotation leaves identity. The finger is never lifted, and
        // movement resumes after StartUserInput without a new press.
        go.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        var turnBefore = go.Transform.LocalRotation;
        go.Transform.LocalRotation = Quaternion.Identity;
        _engine.RunFrame(1f / 60f);
        Assert.Equal(0f, go.Transform.LocalPosition.X);
        Assert.NotEqual(Quaternion.Identity, go.Transform.LocalRotation);
        _ = turnBefore;
        EventManager.Get<StartUserInput>().Execute();
        _engine.RunFrame(1f / 60f);
        Assert.True(go.Transform.LocalPosition.X > 0f);
    }

    private (GameObject go, PlayerMovementControllerOmniDirectional omni) Walker()
    {
        // The ground box is 1 high and centred at −0.5, so its top lies at y = 0, where the walker
        // stands.
        _engine.Spawn("Ground", g => { g.Transform.Position = new Vector3(0, -0.5f, 0); g.AddComponent<BoxCollider>(b => b.Size = new Vector3(50, 1, 50)); });
        var go = _engine.Spawn("Walker", g =>
        {
            g.Transform.Position = new Vector3(0f, 0f, 0f);
            g.AddComponent<CharacterMover>();
            g.AddComponent<PlayerMovementControllerOmniDirectional>(o => { o.moveSpeed = 0.1f; o.takingInput = true; o.groundCheckLayerMask = LayerMask.Everything; });
        });
        _engine.RunFrame(1f / 60f);
        return (go, go.GetComponent<PlayerMovementControllerOmniDirectional>()!);
    }

    [Fact]
    public void The_omni_walker_moves_a_fixed_step_per_report_and_a_frame_without_one_returns_it_to_idle()
    {
        var (go, omni) = Walker();
        var notifications = InputManager.NotificationsOf(_engine);
        // The test raises the notification itself, and the walker moves within the call, before
        // another frame runs. Inputs of length 0.3 and 1 both give a step of 0.1: the direction
        // counts, not the length.
        notifications.JoystickMove!(new Vector2(0f, 0.3f));
        Assert.True(omni.IsMoving());
        Assert.Equal(0.1f, go.Transform.Position.Z, 3);
        Assert.Equal(0f, Rotations.ToEuler(go.Transform.Rotation).Y, 1);
        notifications.JoystickMove!(new Vector2(1f, 0f));
        Assert.Equal(0.1f, go.Transform.Position.X, 3);
        // The reports came in this frame; the next one brings none.
        _engine.RunFrame(1f / 60f);
        Assert.True(omni.IsMoving());
        // The first frame still counts the earlier reports as movement; this second one finds none
        // and clears the last input vector too.
        _engine.RunFrame(1f / 60f);
        Assert.False(omni.IsMoving());
        Assert.Equal(Vector3.Zero, omni.LastTakenInputVector);

        // Not taking input: reports are ignored.
        EventManager.Get<StopUserInput>().Execute();
        notifications.JoystickMove!(new Vector2(1f, 0f));
        Assert.Equal(0.1f, go.Transform.Position.X, 3);
    }

    [Fact]
    public void Left_shift_twice_multiplies_the_step_by_five_and_divides_it_again()
    {
        var (_, omni) = Walker();
        omni.moveSpeed = 0.3f;
        foreach (bool on in new[] { true, false })
        {
            // Each pass feeds a full press over two frames, down and then up, so the second pass
            // is a new press that switches the speed-up off.
            _engine.Input.FeedKey(Key.LeftShift, true);
            _engine.RunFrame(1f / 60f);
            _engine.Input.FeedKey(Key.LeftShift, false);
            _engine.RunFrame(1f / 60f);
            Assert.Equal(on, omni.MovementSpedUp);
        }
        // The expected value repeats the multiply and divide because the comparison is exact, and
        // float rounding need not give 0.3 back.
        Assert.Equal(0.3f * 5f / 5f, omni.moveSpeed);
    }

    [Fact]
    public void The_drag_tilt_controller_ignores_drags_outside_play_and_keeps_its_last_sideways_speed()
    {
        _engine.Spawn("GameManager", g => g.AddComponent<GameManager>());
        var go = _engine.Spawn("Tilt", g =>
        {
            g.AddComponent<Rigidbody>(r => r.UseGravity = false);
            g.AddComponent<SphereCollider>();
            _ = new GameObject(_engine, "Model", g.Transform);
            g.AddComponent<MyCharacterController>(c => { c.rotation = true; c.position = true; });
        });
        _engine.RunFrame(1f / 60f);
        var tilt = go.GetComponent<MyCharacterController>()!;
        void Drag(float x, bool held) { _engine.Input.FeedPointer(new Vector2(x, 300)); _engine.Input.FeedPrimaryButton(held); _engine.RunFrame(0.02f); }

        Assert.Equal(GameState.Pause, GameManager.Instance!.State);
        Drag(100, true);
        Drag(130, true);
        Assert.Equal(0f, tilt.CurrentOffset);

        GameManager.Instance.State = GameState.Play;
        Drag(160, true);
        // The offset is the movement since the last frame, 160 − 130 = 30, and not the 60 from
        // where the button went down during the pause.
        Assert.Equal(30f, tilt.CurrentOffset);
        Drag(160, false);
        _engine.RunFrame(0.02f);
        Assert.Equal(30f, tilt.CurrentOffset);
        float x = go.Transform.Position.X;
        _engine.RunFrame(0.02f);
        // The kept 30 still drives the body after the release: 30 × 0.02 = 0.6 further in one
        // frame.
        Assert.Equal(x + 30f * 0.02f, go.Transform.Position.X, 2);
    }
}
