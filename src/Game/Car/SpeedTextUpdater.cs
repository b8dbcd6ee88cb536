using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Car;

/// <summary>Writes the car's forward speed, scaled to a display figure, as "120 MPH".</summary>
public sealed class SpeedTextUpdater : Component
{
    public const string Unit = " MPH";

    private TextLabel? _speedText;
    private MoveForward? _playerForwardMovement;

    protected override void OnFirstFrame()
    {
        _playerForwardMovement = Player.Instance?.GetComponent<MoveForward>();
        _speedText = GetComponent<TextLabel>();
    }

    protected override void OnUpdate() => UpdateText();

    /// <summary>The display figure: forward speed times the UI multiplier, truncated toward zero.</summary>
    public static int Figure(float forwardSpeed, float multiplier) => (int)(forwardSpeed * multiplier);

    private void UpdateText()
    {
        if (_speedText is null || _playerForwardMovement is null || GameDataManager.Instance is not { } data) return;
        int figure = Figure(_playerForwardMovement.currentCarSpeed, data.MaxSpeedMultiplierForUI);
        // Written into the label's own characters, so a changing speed allocates nothing.
        _speedText.SetNumber(figure, null, Unit);
    }
}
