/*
 * Drives the settings panel with clicks and key presses, then checks the stored settings, the
 * captions and the layout on screen. Each scenario starts its own GameSession, waits for level 1
 * and reaches the panel from the start screen or the pause menu. Objects are found by name: volume
 * controls start with the row's name in capitals, and key buttons number their slots from 1 where
 * KeyBindings counts from 0.
 */
using Wreckway.Game.Settings;
using Wreckway.Game.Tests.Scenarios;
using Wreckway.Game.UI;
using Wreckway.Platform.Input;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Settings;

/// <summary>The settings panel as a player uses it: clicks and key presses only.</summary>
public sealed class SettingsPanelScenarios
{
    /// <summary>
    /// A button's text sits on a descendant named Caption, so a button without one makes this throw
    /// and fails the test.
    /// </summary>
    private static string Caption(GameSession game, string button)
        => game.Ui(button).Transform.FindDeep("Caption")!.GameObject.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void From_the_start_screen_the_volumes_step_and_a_taken_key_asks_before_it_swaps()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        game.Click("StartSettingsButton");
        Assert.True(game.Ui("SettingsPanel").ActiveSelf);
        var settings = GameSettings.Of(game.Engine);

        game.Click("MASTERDown");
        game.Click("MASTERDown");
        // Each click moves the volume by a tenth: 1 becomes 0.9 and then 0.8.
        Assert.Equal(0.8f, settings.Volumes.Master, 4);
        // Ten steps cover the whole range, so twelve clicks are bound to push against the top,
        // where the value must stop at 1.
        for (int i = 0; i < 12; i++) game.Click("MUSICUp");
        Assert.Equal(1f, settings.Volumes.Music);
        Assert.Equal("100%", game.Ui("MUSICValue").GetComponent<TextLabel>()!.Text);
        Assert.Equal("100%", Caption(game, "RenderScaleButton"));
        game.Click("RenderScaleButton");
        Assert.Equal(("75%", 0.75f), (Caption(game, "RenderScaleButton"), settings.RenderScale));

        // Nitro's first key (Space) pressed, then W, which drives: the panel asks.
        game.Click("NitroKey1");
        // The dots show that the slot is waiting, so the next key press is taken as its new key.
        Assert.Equal("...", Caption(game, "NitroKey1"));
        game.Press(Key.W);
        Assert.True(game.Ui("SwapQuestion").ActiveSelf);
        Assert.Contains("W IS USED FOR DRIVE", game.Ui("SwapText").GetComponent<TextLabel>()!.Text);
        // While the question is open nothing has changed yet; only SwapButton exchanges the two
        // keys.
        Assert.Equal(Key.Space, settings.Keys.Get(DriveAction.Nitro, 0));
        game.Click("SwapButton");
        Assert.Equal(Key.W, settings.Keys.Get(DriveAction.Nitro, 0));
        Assert.Equal(Key.Space, settings.Keys.Get(DriveAction.Drive, 0));
        Assert.Equal("W", Caption(game, "NitroKey1"));
        // The start screen's line of controls says so.
        Assert.Equal("SPACE / UP: drive    A D: steer    W: nitro    ESC: pause", game.Ui("KeysText").GetComponent<TextLabel>()!.Text);

        // Esc while a slot waits keeps its key and leaves the panel open; Esc again closes it.
        game.Click("PauseKey2");
        // Escape is itself a key bound to Pause, but here it cancels the waiting slot, which is
        // why P is still in place afterwards.
        game.Press(Key.Escape);
        Assert.Equal(Key.P, settings.Keys.Get(DriveAction.Pause, 1));
        Assert.True(game.Ui("SettingsPanel").ActiveSelf);
        game.Press(Key.Escape);
        Assert.False(game.Ui("SettingsPanel").ActiveSelf);
        // The Esc that closed the panel did not also pause the game.
        Assert.False(game.Ui("PausePanel").ActiveSelf);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_prompt_for_a_new_key_stands_clear_of_the_buttons_below_it(int width, int height)
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        // The size is set before the panel is opened, so the panel is measured at the tested
        // shape, once upright and once wide.
        Screen.Of(game.Engine).SetSize(width, height);
        game.Click("StartSettingsButton");
        game.Click("PauseKey2");
        var prompt = game.Ui("KeyPrompt").GetComponent<RectTransform>()!.ScreenRect;
        Assert.StartsWith("PRESS A KEY FOR PAUSE", game.Ui("KeyPrompt").GetComponent<TextLabel>()!.Text);
        foreach (var below in new[] { "ResetKeysButton", "SettingsBackButton", "PauseKey1", "PauseKey2" })
        {
            var rect = game.Ui(below).GetComponent<RectTransform>()!.ScreenRect;
            // Two rectangles overlap only if they do so on both axes. The comparisons are strict,
            // so edges that merely touch pass: a prompt ending at 200 is clear of a button
            // starting at 200.
            bool overlap = rect.XMin < prompt.XMax && prompt.XMin < rect.XMax && rect.YMin < prompt.YMax && prompt.YMin < rect.YMax;
            Assert.False(overlap, $"the prompt {prompt} runs into {below} {rect}");
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void Each_volume_bar_and_its_figure_sit_level_with_their_minus_and_plus_buttons(int width, int height)
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        Screen.Of(game.Engine).SetSize(width, height);
        game.Click("StartSettingsButton");
        float MiddleY(string name) => game.Ui(name).GetComponent<RectTransform>()!.ScreenRect.Center.Y;
        // Buttons are measured by their Face child, whereas the bar and the figure are measured by
        // their own rectangles.
        float FaceY(string button) => game.Ui(button).Transform.Find("Face")!.GameObject.GetComponent<RectTransform>()!.ScreenRect.Center.Y;
        foreach (var row in new[] { "MASTER", "MUSIC", "EFFECTS" })
        {
            float buttons = FaceY(row + "Down");
            // The two buttons are compared to one decimal place, while the bar and the figure
            // below may be off by up to one pixel.
            Assert.Equal(buttons, FaceY(row + "Up"), 1);
            foreach (var part in new[] { row + "Bar", row + "Value" })
                Assert.True(MathF.Abs(MiddleY(part) - buttons) <= 1f,
                    $"{part} is centred at {MiddleY(part):0}, its row's buttons at {buttons:0}, on a {width}x{height} window");
        }
    }

    [Fact]
    public void The_steering_chosen_takes_over_at_the_next_level_start_and_stays_chosen()
    {
        // The random name keeps runs from reading each other's saved settings.
        var folder = Path.Combine(Path.GetTempPath(), "wreckway-steering-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first session before the second opens the same folder,
            // so the choice has to come from disk.
            using (var game = new GameSession(dataFolder: folder))
            {
                game.WaitForLevel(1);
                game.Press(Key.Escape);
                game.Click("SettingsButton");
                game.Click("SteeringButton");
                Assert.Equal("WHEEL", Caption(game, "SteeringButton"));
                Assert.Equal(SteeringMode.Wheel, GameSettings.Of(game.Engine).Steering);
            }
            // Declared inside the try, so it is disposed before the finally block deletes the
            // folder it uses.
            using var again = new GameSession(dataFolder: folder);
            again.WaitForLevel(1);
            Assert.Equal(SteeringMode.Wheel, GameSettings.Of(again.Engine).Steering);
        }
        finally
        {
            // The check matters if a session fails before creating the folder: Delete would throw
            // and hide the first error.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
