using System.Numerics;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;
using zeqEventSystem;

namespace Wreckway.Game.Feedback;

/// <summary>
/// Warns that the tank is nearly dry: under <see cref="lowSeconds"/> of driving left the gauge reads
/// "LOW FUEL!", blinks and throbs, and <see cref="LowFuel"/> is raised once for the sound; an empty tank
/// reads "EMPTY". With fewer flashes asked for, the bar keeps its colour and only the throb remains.
/// </summary>
public sealed class LowFuelWarning : Component
{
    public const string Normal = "FUEL", Low = "LOW FUEL!", Empty = "EMPTY";

    public Image fuel = null!;
    public Image bar = null!;
    public TextLabel? label;
    public Transform? throb;
    public float lowSeconds = 5f;
    public float blinksPerSecond = 3f;
    public Color blink = Color.FromHex(0xFFF2C0);

    private bool _warned;
    private LowFuel _lowFuel = null!;

    public bool Warned => _warned;

    // Fetched as the level is built, so the warning's frame allocates nothing.
    protected override void OnCreate()
    {
        _lowFuel = EventManager.Get<LowFuel>();
        _ = Flashes.Reduced(Engine);
    }

    // After the gauge's own colour is set for the frame.
    protected override void OnLateUpdate()
    {
        if (GameDataManager.Instance is not { } data) return;
        float seconds = fuel.FillAmount * data.TotalFuelTime;
        var state = GameManager.Instance?.State;
        bool running = state is GameState.Play or GameState.OutOfFuel or GameState.EndingStarted;
        if (seconds <= 0f)
        {
            if (label is not null) label.Text = Empty;
            if (throb is not null) throb.LocalScale = Vector3.One;
            return;
        }
        if (seconds >= lowSeconds || !running)
        {
            if (label is not null) label.Text = Normal;
            if (throb is not null) throb.LocalScale = Vector3.One;
            return;
        }
        if (!_warned)
        {
            _warned = true;
            _lowFuel.Execute();
        }
        if (label is not null) label.Text = Low;
        float wave = MathF.Sin(Engine.Time.UnscaledTime * MathF.Tau * blinksPerSecond);
        if (throb is not null) throb.LocalScale = new Vector3(1f + 0.04f * MathF.Abs(wave));
        if (wave > 0f && !Flashes.Reduced(Engine)) bar.Color = blink;
    }
}
