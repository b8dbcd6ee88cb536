using Wreckway.Game.Auxiliary;
using Wreckway.Platform.Core;
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Content.Yard;

/// <summary>Shows a pay area's pay process: the pad glows and its line says so while the player stands paying.</summary>
public sealed class PayAreaLook : Component
{
    public PayArea area = null!;
    public Material pad = null!;
    public Color idle;
    public TextLabel? status;

    private bool _shown;

    protected override void OnFirstFrame() => Show(false);

    protected override void OnUpdate()
    {
        bool paying = area.InPayUpProcess;
        if (paying == _shown) return;
        Show(paying);
    }

    private void Show(bool paying)
    {
        _shown = paying;
        pad.Color = paying ? Color.Lerp(idle, Color.White, 0.45f) : idle;
        if (status is not null) status.Text = paying ? "paying..." : "stand still to pay";
    }
}
