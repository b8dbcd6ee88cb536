using System.Globalization;

namespace Wreckway.Platform.UI;

/// <summary>Where a label's text sits inside its rectangle.</summary>
public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// A line of text in its element's rectangle. The string is kept as given and only replaced when
/// it changes (<see cref="Version"/> counts the changes), so a renderer measures and uploads a label
/// only when its text does; <see cref="SetNumber"/> builds a number's string only when the number
/// differs from the one shown.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string _text = "";
    private int _number;
    private bool _showsNumber;

    /// <summary>Labels let presses through unless asked otherwise: a button's image catches them.</summary>
    public override bool RaycastTarget { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            _showsNumber = false;
            Version++;
        }
    }

    /// <summary>Shows an integer in decimal without digit grouping (1250).</summary>
    public void SetNumber(int value)
    {
        if (_showsNumber && _number == value) return;
        Text = value.ToString(CultureInfo.InvariantCulture);
        _number = value;
        _showsNumber = true;
    }

    /// <summary>Bumped each time the text changes.</summary>
    public int Version { get; private set; }

    /// <summary>Height of a line in canvas units (before the element's scale).</summary>
    public float FontSize { get; set; } = 36f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The label's font material; labels start with their own default material.</summary>
    public FontMaterial FontMaterial { get; set; } = new();
}
