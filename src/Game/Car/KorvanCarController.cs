using System.Numerics;
using Wreckway.Platform.Audio;
using Wreckway.Platform.Core;
using Wreckway.Platform.Effects;
using Wreckway.Platform.Physics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Car;

/// <summary>
/// Works the car's four wheel colliders: steers the front pair, drives and brakes all four, lets the
/// throttle die away when the car rolls without power, reads the speed off the front-left wheel and
/// keeps the visible wheels on their colliders, and tunes the engine and tyre sounds. It takes no input
/// itself: the joystick steering calls its operations, and the body controller hands it the wheels of
/// the current body.
/// </summary>
public sealed class KorvanCarController : Component
{
    /// <summary>Motor torque per unit of throttle and acceleration multiplier.</summary>
    public const float TorquePerThrottle = 50f;
    /// <summary>Sideways speed above which the car counts as drifting.</summary>
    public const float DriftSlip = 2.5f;
    /// <summary>Name of the repeating call that bleeds speed off a coasting car.</summary>
    public const string DecelerateRoutineName = nameof(DecelerateCar);
    /// <summary>Seconds between two calls of the repeating readouts and of the deceleration.</summary>
    public const float RepeatInterval = 0.1f;
    /// <summary>Engine pitch gained per m/s of the car's speed.</summary>
    public const float PitchPerSpeed = 1f / 25f;
    /// <summary>Front-wheel speed above which a car whose tyres lost their grip squeals.</summary>
    public const float ScreechSpeed = 12f;
    /// <summary>Seconds a squeal goes on after the slide that started it.</summary>
    public const float ScreechHold = 0.4f;
    /// <summary>Sideways speed (m/s) at which the tyres count as having lost their grip.</summary>
    public const float TractionSlip = 1.6f;
    /// <summary>Sideways acceleration (m/s²) of a turn beyond which the tyres count as having lost their grip.</summary>
    public const float TractionCornering = 15f;

    public int maxSpeed = 90;
    public int maxReverseSpeed = 45;
    public int accelerationMultiplier = 2;
    public int maxSteeringAngle = 27;
    public float steeringSpeed = 0.5f;
    public int brakeForce = 350;
    public int decelerationMultiplier = 2;
    public int handbrakeDriftMultiplier = 5;
    public Vector3 bodyMassCenter;

    public GameObject? frontLeftMesh;
    public WheelCollider frontLeftCollider = null!;
    public GameObject? frontRightMesh;
    public WheelCollider frontRightCollider = null!;
    public GameObject? rearLeftMesh;
    public WheelCollider rearLeftCollider = null!;
    public GameObject? rearRightMesh;
    public WheelCollider rearRightCollider = null!;

    public bool useEffects;
    public ParticleSystem? RLWParticleSystem;
    public ParticleSystem? RRWParticleSystem;
    public TrailRenderer? RLWTireSkid;
    public TrailRenderer? RRWTireSkid;

    public bool useUI;
    public TextLabel? carSpeedText;

    public bool useSounds;
    public AudioSource? carEngineSound;
    public AudioSource? tireScreechSound;
    private float initialCarEngineSoundPitch;


    public bool useTouchControls;
    public GameObject? throttleButton;
    private KorvanTouchInput? throttlePTI;
    public GameObject? reverseButton;
    private KorvanTouchInput? reversePTI;
    public GameObject? turnRightButton;
    private KorvanTouchInput? turnRightPTI;
    public GameObject? turnLeftButton;
    private KorvanTouchInput? turnLeftPTI;
    public GameObject? handbrakeButton;
    private KorvanTouchInput? handbrakePTI;

    /// <summary>The press states of the five driving buttons, once found.</summary>
    public KorvanTouchInput? ThrottleInput => throttlePTI;
    public KorvanTouchInput? ReverseInput => reversePTI;
    public KorvanTouchInput? TurnRightInput => turnRightPTI;
    public KorvanTouchInput? TurnLeftInput => turnLeftPTI;
    public KorvanTouchInput? HandbrakeInput => handbrakePTI;

    public float carSpeed;
    public bool isDrifting;
    public bool isTractionLocked;
    private Rigidbody carRigidbody = null!;
    public float steeringAxis;
    private float initialSteeringAxis;
    public float throttleAxis;
    private float localVelocityZ;
    private float localVelocityX;
    public bool deceleratingCar;
    private bool touchControlsSetup;
    private Vector3 _lastForward;
    private float _screechHold;

    /// <summary>Whether all five on-screen driving buttons were found at start.</summary>
    public bool TouchControlsSetUp => touchControlsSetup;
    public float LocalVelocityZ => localVelocityZ;
    public float LocalVelocityX => localVelocityX;

    protected override void OnFirstFrame()
    {
        initialSteeringAxis = steeringAxis;
        carRigidbody = GetComponent<Rigidbody>()!;
        carRigidbody.CenterOfMass = bodyMassCenter;
        if (carEngineSound is not null) initialCarEngineSoundPitch = carEngineSound.Pitch;

        if (useUI) Repeat(nameof(CarSpeedUI), 0f, RepeatInterval, CarSpeedUI);
        else if (carSpeedText is not null) carSpeedText.SetNumber(0);

        if (useSounds) Repeat(nameof(CarSounds), 0f, RepeatInterval, CarSounds);
        else StopSounds();

        if (!useEffects)
        {
            if (RLWTireSkid is not null) RLWTireSkid.Emitting = false;
            if (RRWTireSkid is not null) RRWTireSkid.Emitting = false;
        }

        if (useTouchControls)
        {
            if (throttleButton is not null && reverseButton is not null && turnRightButton is not null
                && turnLeftButton is not null && handbrakeButton is not null)
            {
                throttlePTI = throttleButton.GetComponent<KorvanTouchInput>();
                reversePTI = reverseButton.GetComponent<KorvanTouchInput>();
                turnLeftPTI = turnLeftButton.GetComponent<KorvanTouchInput>();
                turnRightPTI = turnRightButton.GetComponent<KorvanTouchInput>();
                handbrakePTI = handbrakeButton.GetComponent<KorvanTouchInput>();
                touchControlsSetup = true;
            }
            else
            {
                Log.Warning("Touch controls are not completely set up. You must drag and drop your scene buttons in the KorvanCarController component.", GameObject);
            }
        }
    }

    protected override void OnUpdate()
    {
        carSpeed = 2f * MathF.PI * frontLeftCollider.Radius * frontLeftCollider.Rpm * 60f / 1000f;

        var local = Transform.InverseTransformDirection(carRigidbody.Velocity);
        localVelocityX = local.X;
        localVelocityZ = local.Z;
        // Sliding sideways faster than the tyres can follow, or turning harder than they can hold: they
        // have lost their grip. The turn is read from the heading, which steering sets directly.
        var forward = Transform.Forward;
        float dt = Time.DeltaTime;
        float yawRate = dt > 0f && _lastForward != Vector3.Zero ? MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)), _lastForward), -1f, 1f)) / dt : 0f;
        _lastForward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        float cornering = yawRate * MathF.Abs(localVelocityZ);
        isTractionLocked = MathF.Abs(localVelocityX) > TractionSlip || cornering > TractionCornering;

        AnimateWheelMeshes();
    }

    private void AnimateWheelMeshes()
    {
        FollowWheel(frontLeftCollider, frontLeftMesh);
        FollowWheel(frontRightCollider, frontRightMesh);
        FollowWheel(rearLeftCollider, rearLeftMesh);
        FollowWheel(rearRightCollider, rearRightMesh);
    }

    private static void FollowWheel(WheelCollider wheel, GameObject? mesh)
    {
        if (mesh is null) return;
        wheel.GetWorldPose(out var position, out var rotation);
        mesh.Transform.SetPositionAndRotation(position, rotation);
    }

    // ---- steering ----

    public void TurnLeft(float joystickInput)
    {
        steeringAxis = MathF.Max(initialSteeringAxis - steeringSpeed * joystickInput, -1f);
        SteerFrontWheelsTowardsAxis();
    }

    public void TurnRight(float joystickInput)
    {
        steeringAxis = MathF.Min(initialSteeringAxis + steeringSpeed * joystickInput, 1f);
        SteerFrontWheelsTowardsAxis();
    }

    /// <summary>Lets the steering return to straight ahead, gradually or at once.</summary>
    public void ResetSteeringAngle(bool isInstant)
    {
        float step = 10f * steeringSpeed * Time.DeltaTime;
        if (steeringAxis < 0f) steeringAxis += step;
        else if (steeringAxis > 0f) steeringAxis -= step;
        if (MathF.Abs(frontLeftCollider.SteerAngle) < 1f) steeringAxis = 0f;
        SteerFrontWheelsTowardsAxis();
        if (isInstant)
        {
            frontLeftCollider.SteerAngle = 0f;
            frontRightCollider.SteerAngle = 0f;
        }
    }

    private void SteerFrontWheelsTowardsAxis()
    {
        float target = steeringAxis * maxSteeringAngle;
        float share = Math.Clamp(steeringSpeed, 0f, 1f);
        frontLeftCollider.SteerAngle += (target - frontLeftCollider.SteerAngle) * share;
        frontRightCollider.SteerAngle += (target - frontRightCollider.SteerAngle) * share;
    }

    // ---- throttle and brakes ----

    public void GoForward()
    {
        isDrifting = MathF.Abs(localVelocityX) > DriftSlip;
        throttleAxis = 1f;
        if (localVelocityZ < -1f)
        {
            Brakes();
            return;
        }
        // Rounded half to even, so 89.5 already counts as 90.
        if (MathF.Round(carSpeed, MidpointRounding.ToEven) < maxSpeed)
        {
            float torque = accelerationMultiplier * TorquePerThrottle * throttleAxis;
            DriveAll(torque, brake: 0f);
        }
        else
        {
            SetMotorTorque(0f);
        }
    }

    public void ThrottleOff() => SetMotorTorque(0f);

    /// <summary>Bleeds speed off a car that rolls without power; run every 0.1 s until it has stopped.</summary>
    public void DecelerateCar()
    {
        isDrifting = MathF.Abs(localVelocityX) > DriftSlip;

        float step = 10f * Time.DeltaTime;
        if (throttleAxis != 0f)
        {
            if (throttleAxis > 0f) throttleAxis = MathF.Max(0f, throttleAxis - step);
            else throttleAxis = MathF.Min(0f, throttleAxis + step);
            if (MathF.Abs(throttleAxis) < 0.15f) throttleAxis = 0f;
        }

        carRigidbody.Velocity *= 1f / (1f + decelerationMultiplier * 0.025f);
        SetMotorTorque(0f);

        if (carRigidbody.Velocity.Length() < 0.25f)
        {
            carRigidbody.Velocity = Vector3.Zero;
            CancelRepeating(DecelerateRoutineName);
        }
    }

    public void Brakes()
    {
        frontLeftCollider.BrakeTorque = brakeForce;
        frontRightCollider.BrakeTorque = brakeForce;
        rearLeftCollider.BrakeTorque = brakeForce;
        rearRightCollider.BrakeTorque = brakeForce;
    }

    private void DriveAll(float motor, float brake)
    {
        frontLeftCollider.BrakeTorque = brake;
        frontLeftCollider.MotorTorque = motor;
        frontRightCollider.BrakeTorque = brake;
        frontRightCollider.MotorTorque = motor;
        rearLeftCollider.BrakeTorque = brake;
        rearLeftCollider.MotorTorque = motor;
        rearRightCollider.BrakeTorque = brake;
        rearRightCollider.MotorTorque = motor;
    }

    private void SetMotorTorque(float motor)
    {
        frontLeftCollider.MotorTorque = motor;
        frontRightCollider.MotorTorque = motor;
        rearLeftCollider.MotorTorque = motor;
        rearRightCollider.MotorTorque = motor;
    }

    // ---- readouts ----

    /// <summary>The engine's pitch follows the car's speed; the tyres squeal while it drifts or slides fast.</summary>
    private void CarSounds()
    {
        try
        {
            if (!useSounds) { StopSounds(); return; }
            if (carEngineSound is not null) carEngineSound.Pitch = initialCarEngineSoundPitch + carRigidbody.Velocity.Length() * PitchPerSpeed;
            if (tireScreechSound is null) return;
            // A squeal is held a moment past the slide that started it, so a quick flick is a squeal, not a blip.
            if (isDrifting || (isTractionLocked && MathF.Abs(carSpeed) > ScreechSpeed)) _screechHold = ScreechHold;
            else _screechHold -= RepeatInterval;
            if (_screechHold > 0f)
            {
                if (!tireScreechSound.IsPlaying) tireScreechSound.Play();
            }
            else if (tireScreechSound.IsPlaying) tireScreechSound.Stop();
        }
        catch (Exception e)
        {
            Log.Warning(e.ToString(), GameObject);
        }
    }

    private void StopSounds()
    {
        if (carEngineSound is { IsPlaying: true }) carEngineSound.Stop();
        if (tireScreechSound is { IsPlaying: true }) tireScreechSound.Stop();
    }

    private void CarSpeedUI()
    {
        try
        {
            if (carSpeedText is null) return;
            int shown = (int)MathF.Round(MathF.Abs(carSpeed), MidpointRounding.ToEven);
            carSpeedText.SetNumber(shown);
        }
        catch (Exception e)
        {
            Log.Warning(e.ToString(), GameObject);
        }
    }
}
