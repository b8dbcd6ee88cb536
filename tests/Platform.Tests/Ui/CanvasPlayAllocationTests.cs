/*
 * Checks that UI work done during play leaves the managed heap alone: laying out a panel first
 * shown after load, pressing a button, and a pointer press travelling through whole frames.
 * LevelWithHiddenHud builds and loads the scene for the tests, which then hand one action to
 * Allocations and read back the bytes counted on the calling thread. Each test also checks a
 * visible result, such as a draw item or handler count, so a path that quietly did nothing cannot
 * pass as free of allocation.
 */
using System.Numerics;
using Wreckway.Platform.Core;
using Wreckway.Platform.UI;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Ui;

/// <summary>
/// xUnit runs classes of one collection one after another, so these measurements do not overlap
/// with those of other classes carrying the same name.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public sealed class CanvasPlayAllocationTests
{
    private sealed class DownCounter : Component, IPointerDownHandler
    {
        /// <summary>
        /// Counting in a plain field adds no allocation of its own to the measured press.
        /// </summary>
        public int Downs;
        public void OnPointerDown(in PointerEvent e) => Downs++;
    }

    // A scene with a start sheet that takes presses, and a HUD of many elements that is hidden until play.
    private static (Engine Engine, GameObject Hud, DownCounter Sheet) LevelWithHiddenHud(int hudElements)
    {
        var engine = new Engine(0) { RethrowComponentExceptions = true };
        Screen.Of(engine).SetSize(1080, 1920);
        GameObject hud = null!;
        DownCounter sheet = null!;
        // The callback assigns hud and sheet when the scene is built, so both stay null until the
        // load below.
        engine.Scenes.Add("Level", e =>
        {
            var root = e.Spawn("Canvas", go => go.AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1080, 1920)));
            var start = new GameObject(e, "Start", root.Transform);
            start.AddComponent<RectTransform>().Stretch();
            start.AddComponent<Image>();
            sheet = start.AddComponent<DownCounter>();
            hud = new GameObject(e, "Hud", root.Transform);
            hud.AddComponent<RectTransform>().Stretch();
            for (int i = 0; i < hudElements; i++)
            {
                var part = new GameObject(e, "Part", hud.Transform);
                part.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(i, 0));
                part.AddComponent<Image>();
                part.AddComponent<TextLabel>(t => t.Text = "x");
            }
            // Hidden while the scene is still being built, so the first frame runs without the
            // parts being shown.
            hud.SetActive(false);
        });
        engine.Scenes.LoadNow(0);
        engine.RunFrame(1f / 60f);
        return (engine, hud, sheet);
    }

    [Fact]
    public void A_panel_hidden_when_its_scene_loaded_is_laid_out_without_growing_the_layout()
    {
        var (engine, hud, _) = LevelWithHiddenHud(300);
        using (engine)
        {
            var system = CanvasSystem.Of(engine);
            system.Refresh();
            hud.SetActive(true);
            // One round only: the least of several would come from a panel already laid out once
            // and would mask growth on first showing.
            var (least, _) = Allocations.Measure(system.Refresh, rounds: 1);
            Assert.True(least == 0, $"laying out the panel shown first in play allocated {least} B");
            // 300 parts with an image and a label each make 600 items, and the start sheet's image
            // takes the count past that.
            Assert.True(system.DrawItems.Count > 600);
        }
    }

    [Fact]
    public void A_button_press_runs_its_actions_without_allocating()
    {
        var (engine, _, _) = LevelWithHiddenHud(1);
        using (engine)
        {
            int presses = 0, others = 0;
            var button = new GameObject(engine, "Start").AddComponent<Button>();
            button.AddPressAction(() => presses++);
            button.AddPressAction(() => others++);
            void Press() => Assert.True(button.Press());
            // Warm-up run outside the measurement; it is the 1 in the expected count of 1 + 3 = 4.
            Press();
            Allocations.AssertNone(Press, "a button's press");
            Assert.Equal((1 + Allocations.DefaultRounds, 1 + Allocations.DefaultRounds), (presses, others));
        }
    }

    [Fact]
    public void A_press_on_an_element_with_a_pointer_down_handler_allocates_nothing()
    {
        var (engine, _, sheet) = LevelWithHiddenHud(3);
        using (engine)
        {
            void Press()
            {
                // The centre of the 1080 by 1920 screen, covered by the stretched start sheet. The
                // release gets a frame of its own, so every round begins with the button up and
                // counts as a new press.
                engine.Input.FeedPointer(new Vector2(540, 960));
                engine.Input.FeedPrimaryButton(true);
                engine.RunFrame(1f / 60f);
                engine.Input.FeedPrimaryButton(false);
                engine.RunFrame(1f / 60f);
            }
            Press();
            Allocations.AssertNone(Press, "a press");
            Assert.Equal(1 + Allocations.DefaultRounds, sheet.Downs);
        }
    }
}
