using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;

namespace Wreckway.Game.UI;

/// <summary>Fits a UI panel into the screen's safe area (clear of notches and system bars) once, when first shown.</summary>
public sealed class SetPanelBounds : Component
{
    public RectTransform? panel;

    protected override void OnFirstFrame()
    {
        panel = GetComponent<RectTransform>();
        ApplySafeArea(GetSafeArea(Engine));
    }

    /// <summary>The screen's safe area in pixels, (0, 0) at the bottom left.</summary>
    public static Rect GetSafeArea(Engine engine)
    {
        var area = Screen.Of(engine).SafeArea;
        return new Rect(area.X, area.Y, area.Width, area.Height);
    }

    public static float GetSafeAreaX(Engine engine) => Screen.Of(engine).SafeArea.X;

    /// <summary>Sets the anchors to the area's corners as fractions of the screen; offsets stay as they are.</summary>
    public void ApplySafeArea(Rect area)
    {
        if (panel is null) return;
        var screen = Screen.Of(Engine);
        float w = screen.Width, h = screen.Height;
        panel.AnchorMin = new Vector2(area.X / w, area.Y / h);
        panel.AnchorMax = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
    }
}
