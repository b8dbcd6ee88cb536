/*
 * Checks two device-facing helpers: the panel that fits itself to the screen's safe area, and the
 * haptics switch. The first test gives a bare engine a screen size and safe area, spawns a panel
 * and compares its anchors after one frame. The second toggles VibrationManager and follows the
 * static state that it shares with Haptics.
 */
using System.Numerics;
using Wreckway.Game.UI;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Services;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Hud;

public sealed class SafeAreaAndHapticsTests
{

    /// <summary>
    /// Anchors are fractions of the screen. In the second row 96 / 2400 = 0.04 and (96 + 2208) /
    /// 2400 = 0.96; in the third 132 / 2400 = 0.055 and (132 + 2136) / 2400 = 0.945.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0, 0, 1080, 1920, 0f, 0f, 1f, 1f)]
    [InlineData(1080, 2400, 0, 96, 1080, 2208, 0f, 0.04f, 1f, 0.96f)]
    [InlineData(2400, 1080, 132, 0, 2136, 1080, 0.055f, 0f, 0.945f, 1f)]   // a landscape notch on the left
    public void The_panel_is_anchored_to_the_safe_area_once(int w, int h, float x, float y, float aw, float ah, float minX, float minY, float maxX, float maxY)
    {
        using var engine = new Engine(0, new Logger(new MemoryLogSink())) { RethrowComponentExceptions = true };
        var screen = Screen.Of(engine);
        // Size and safe area are set before the panel is spawned because it takes them over once.
        screen.SetSize(w, h);
        screen.SetSafeArea(new Rect(x, y, aw, ah));
        RectTransform rect = null!;
        engine.Spawn("UI", ui =>
        {
            ui.AddComponent<Canvas>();
            var panel = new GameObject(engine, "Safe", ui.Transform);
            // Both anchors start at 0.5, a value that no row expects, so a panel left untouched
            // fails.
            rect = panel.AddComponent<RectTransform>(r => { r.AnchorMin = new Vector2(0.5f); r.AnchorMax = new Vector2(0.5f); r.SizeDelta = Vector2.Zero; });
            panel.AddComponent<SetPanelBounds>();
        });
        engine.RunFrame(1f / 60f);
        Assert.Equal(minX, rect.AnchorMin.X, 4);
        Assert.Equal(minY, rect.AnchorMin.Y, 4);
        Assert.Equal(maxX, rect.AnchorMax.X, 4);
        Assert.Equal(maxY, rect.AnchorMax.Y, 4);
        Assert.Equal(Vector2.Zero, rect.SizeDelta);   // offsets untouched
        // This value is in pixels, not a fraction: 132 in the third row.
        Assert.Equal(x, SetPanelBounds.GetSafeAreaX(engine));

        screen.SetSafeArea(new Rect(0, 0, w, h / 2));   // later changes are not followed
        engine.RunFrame(1f / 60f);
        Assert.Equal(maxY, rect.AnchorMax.Y, 4);
    }

    [Fact]
    public void Toggling_flips_the_game_record_and_sets_the_library_switch_to_it()
    {
        using var engine = new Engine(0, new Logger(new MemoryLogSink()));
        // The switch is static, so the test relies on it being off at the start; its two toggles
        // leave it off again.
        Assert.False(VibrationManager.hapticsActive);
        VibrationManager.ToggleHaptics();
        Assert.True(VibrationManager.hapticsActive);
        Assert.True(Haptics.HapticsEnabled);
        // The count is static too, so the test compares against its present value instead of zero.
        int before = Haptics.PlayedCount;
        VibrationManager.Haptic(HapticTypes.HeavyImpact);
        Assert.Equal(HapticTypes.HeavyImpact, Haptics.LastType);

        VibrationManager.ToggleHaptics();
        Assert.False(VibrationManager.hapticsActive);
        Assert.False(Haptics.HapticsEnabled);
        VibrationManager.Haptic(HapticTypes.Success);
        // TransientHaptic is an instance method, so a component is spawned to call it, unlike the
        // static Haptic.
        engine.Spawn("Haptics", g => g.AddComponent<VibrationManager>()).GetComponent<VibrationManager>()!.TransientHaptic(0.3f, 0.9f);
        Assert.Equal(before + 1, Haptics.PlayedCount);   // switched off: nothing plays
    }
}
