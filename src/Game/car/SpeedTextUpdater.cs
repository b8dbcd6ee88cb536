using System.Globalization;
using Wreckway.Platform;

namespace Wreckway;

/// <summary>Writes the car's forward speed, scaled to a display figure, as "120 MPH".</summary>
public sealed class SpeedTextUpdater : Component
{
    public const string Unit = " MPH";

    private TextLabel? _speedText;
    private MoveForward? _playerForwardMovement;

    // The figure shown last and its text: a new string only when the figure changes.
    private int _shownFigure;
    private string? _shownText;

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
        if (_shownText is null || figure != _shownFigure)
        {
            _shownFigure = figure;
            _shownText = figure.ToString(CultureInfo.InvariantCulture) + Unit;
        }
        _speedText.Text = _shownText;
    }
}
