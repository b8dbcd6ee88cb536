using System.Numerics;
using Wreckway.Game.Car;
using Wreckway.Game.Framework;
using Wreckway.Platform.Core;
using Wreckway.Platform.Input;
using Wreckway.Platform.Physics;
using Wreckway.Platform.UI;

namespace Wreckway.Game.Tests.Scenarios;

/// <summary>The start screen says "hold to drive": the first press starts the level and, held, drives it.</summary>
public sealed class StartScreenScenarios
{
    [Fact]
    public void One_press_held_on_the_start_screen_starts_the_level_and_drives_on()
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        float fuel = game.Ui("FuelFill").GetComponent<Image>()!.FillAmount;

        game.HoldToDrive();
        game.Host.RunFrame();
        // Started as the finger went down, not when it comes up.
        Assert.Equal(GameState.Play, game.State);
        Assert.False(game.Shown("TapToStartPanel"));

        game.Run(1.5f);
        var body = game.Car.GetComponent<Rigidbody>()!;
        // The same finger, never lifted, drives: past the start kick, burning fuel.
        Assert.True(body.Velocity.Z > MoveForward.StartKick + 5f, $"forward speed {body.Velocity.Z}");
        Assert.True(game.Ui("FuelFill").GetComponent<Image>()!.FillAmount < fuel);

        // Lifting it lets the car coast, as after any press.
        float released = body.Velocity.Z;
        game.Release();
        game.Run(0.5f);
        Assert.True(body.Velocity.Z < released, $"forward speed {body.Velocity.Z} after {released} at the release");
        Assert.Equal(GameState.Play, game.State);
    }

    [Theory]
    [InlineData("NITROUpgrade")]   // an upgrade card, whether the player can afford it or not
    [InlineData("PauseButton")]
    public void A_press_on_a_button_over_the_start_screen_does_not_start_the_level(string button)
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        game.Click(button);
        if (game.Shown("PausePanel")) game.Press(Key.Escape);
        game.Run(0.2f);
        Assert.Equal(GameState.Pause, game.State);
        Assert.True(game.Shown("TapToStartPanel"));
    }
}

/// <summary>The start screen's shop lies over the HUD: on any window shape no card may cover the HUD's corners.</summary>
public sealed class StartScreenLayoutScenarios
{
    private static readonly string[] Cards = { "WEAPONUpgrade", "NITROUpgrade", "ARMORUpgrade", "FUELUpgrade" };

    [Theory]
    [InlineData(612, 1088)]   // the default portrait window on a 1280-high screen
    [InlineData(540, 1170)]   // a taller phone shape
    [InlineData(1000, 1000)]
    [InlineData(1280, 720)]   // landscape
    public void No_upgrade_card_covers_the_nitro_button_or_the_speed_box(int width, int height)
    {
        using var game = new GameSession();
        game.WaitForLevel(1);
        // After the first win, with nitro bought: all four cards and the nitro button are up.
        game.Save.isTutorialShown = true;
        game.RestartWithNitroBought();
        Screen.Of(game.Engine).SetSize(width, height);
        game.Host.RunFrame();

        var screen = new Rect(0, 0, width, height);
        foreach (var hudPart in new[] { "NitroUI", "SpeedCard" })
        {
            Assert.True(game.Shown(hudPart), hudPart);
            var part = game.Ui(hudPart).GetComponent<RectTransform>()!.ScreenRect;
            foreach (var card in Cards)
            {
                Assert.True(game.Shown(card), card);
                // The card and the darker base under it.
                var face = game.Ui(card).GetComponent<RectTransform>()!.ScreenRect;
                var rim = game.Ui(card).Transform.FindDeep("Base")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                var whole = Rect.FromMinMax(Vector2.Min(face.Min, rim.Min), Vector2.Max(face.Max, rim.Max));
                Assert.False(Overlap(whole, part), $"{card} {whole} covers the {hudPart} {part} on a {width}x{height} window");
                Assert.True(Inside(whole, screen), $"{card} {whole} runs off a {width}x{height} window");
            }
        }
    }

    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    private static bool Inside(Rect a, Rect outer) => a.XMin >= outer.XMin && a.XMax <= outer.XMax && a.YMin >= outer.YMin && a.YMax <= outer.YMax;
}
