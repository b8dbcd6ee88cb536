using System.Globalization;
using Wreckway.Game.Economy;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Car;

/// <summary>Writes the car's forward speed, scaled to a display figure, as "120 MPH".</summary>
public sealed class SpeedTextUpdater : Component
{
    public const string Unit = " MPH";

    // Texts of the figures a car shows in play are made once, so the readout allocates nothing per frame.
    private const int LowestPrepared = -100, HighestPrepared = 999;
    private static readonly string[] Prepared = Prepare();

    private TextLabel? _speedText;
    private MoveForward? _playerForwardMovement;

    // The figure shown last and its text, for figures outside the prepared range.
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
        _speedText.Text = TextOf(figure);
    }

    private string TextOf(int figure)
    {
        if (figure >= LowestPrepared && figure <= HighestPrepared) return Prepared[figure - LowestPrepared];
        if (_shownText is null || figure != _shownFigure)
        {
            _shownFigure = figure;
            _shownText = Build(figure);
        }
        return _shownText;
    }

    private static string Build(int figure) => figure.ToString(CultureInfo.InvariantCulture) + Unit;

    private static string[] Prepare()
    {
        var texts = new string[HighestPrepared - LowestPrepared + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = Build(LowestPrepared + i);
        return texts;
    }
}
