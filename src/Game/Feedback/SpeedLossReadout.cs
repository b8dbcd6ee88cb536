using System.Globalization;
using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Feedback;

/// <summary>
/// Shows what a hit took off the car: a sudden drop of the forward speed pops up "-12 MPH" beside the
/// readout (hits close together show what they took together) and turns the readout red for a moment (not with fewer flashes).
/// Coasting loses speed too slowly to count as a hit, and braking (at the finish, after the nitro) is none.
/// </summary>
public sealed class SpeedLossReadout : Component
{
    /// <summary>
    /// A drop of more than this many units per second within one frame is a hit: an armoured car loses
    /// 0.6 a hit, coasting about 0.1 a frame (0.2 at 30 frames a second).
    /// </summary>
    public const float HitDrop = 0.5f;
    public const int MostShown = 300;
    private static readonly string[] Texts = Prepare();

    public TextLabel readout = null!;
    public Color hitColor = Color.FromHex(0xFF4D5A);
    /// <summary>Seconds a drop stays up; a drop within this time of the last one adds to it.</summary>
    public float showSeconds = 0.9f;
    public float redSeconds = 0.25f;

    private TextLabel _label = null!;
    private MoveForward? _car;
    private NitroController? _nitro;
    private Color _readoutColor;
    private float _lastSpeed;
    private float _lastHitAt = float.NegativeInfinity;
    private float _before;

    /// <summary>The loss on show, in the readout's figures (0 when none is).</summary>
    public int Shown { get; private set; }

    protected override void OnCreate()
    {
        _label = GetComponent<TextLabel>()!;
        // The texts are made as the level is built, not in the frame of the first hit.
        _ = Texts.Length;
        _ = Flashes.Reduced(Engine);
    }

    protected override void OnFirstFrame()
    {
        _car = Player.Instance?.GetComponent<MoveForward>();
        _nitro = Player.Instance?.GetComponent<NitroController>();
        _readoutColor = readout.Color;
        _label.Text = "";
        _lastSpeed = _car?.currentCarSpeed ?? 0f;
    }

    protected override void OnUpdate()
    {
        if (_car is null || GameDataManager.Instance is not { } data) return;
        float now = Engine.Time.UnscaledTime;
        float speed = _car.currentCarSpeed;
        float drop = _lastSpeed - speed;
        _lastSpeed = speed;
        // The nitro's after-brake back down to the cap is no hit.
        bool braking = _nitro is { applySlowingForce: true };
        if (drop > HitDrop && !braking && GameManager.Instance?.State is GameState.Play or GameState.OutOfFuel)
        {
            // Hits close together show what they took together: from the speed before the first to now.
            if (now - _lastHitAt > showSeconds) _before = speed + drop;
            _lastHitAt = now;
            Shown = Math.Clamp((int)MathF.Round((_before - speed) * data.MaxSpeedMultiplierForUI), 1, MostShown);
            _label.Text = Texts[Shown];
        }
        float since = now - _lastHitAt;
        if (since > showSeconds)
        {
            if (Shown != 0)
            {
                Shown = 0;
                _label.Text = "";
                readout.Color = _readoutColor;
                _label.Transform.LocalScale = Vector3.One;
            }
            return;
        }
        // Pops in big and shrinks back; the readout is red for the first moment.
        _label.Transform.LocalScale = new Vector3(1f + 0.4f * MathF.Max(0f, 1f - since / 0.2f));
        readout.Color = since < redSeconds && !Flashes.Reduced(Engine) ? hitColor : _readoutColor;
    }

    private static string[] Prepare()
    {
        var texts = new string[MostShown + 1];
        for (int i = 1; i <= MostShown; i++) texts[i] = "-" + i.ToString(CultureInfo.InvariantCulture) + " MPH";
        texts[0] = "";
        return texts;
    }
}
