using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Feedback;

/// <summary>
/// The banner shown as the car crosses the finish reads "FINISH!" when the clock still had time on it
/// and "TIME'S UP!" when it had run out, so the clock's zero means something on the road too.
/// </summary>
public sealed class FinishBanner : Component
{
    public const string InTime = "FINISH!";
    public const string Late = "TIME'S UP!";
    public Color inTimeColor = Color.FromHex(0x4CD964);

    protected override void OnActivate()
    {
        if (GetComponent<TextLabel>() is not { } label) return;
        bool inTime = RunTally.Of(Engine).TimeLeft > 0f;
        label.Text = inTime ? InTime : Late;
        if (inTime) label.Color = inTimeColor;
    }
}
