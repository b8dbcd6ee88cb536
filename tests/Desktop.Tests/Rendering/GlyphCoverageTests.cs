/*
 * Plays through the levels in a headless game and compares each character of each label with the
 * code points in UiResources.Codepoints. Content is installed before any scene loads, and a few
 * frames run after each load so that labels filled in by updates have their text.
 */
using Wreckway.Desktop.Rendering;
using Wreckway.Game.Content;
using Wreckway.Game.Progress;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.UI;
using Wreckway.TestKit;

namespace Wreckway.Desktop.Tests.Rendering;

/// <summary>The font atlas holds only some characters: a label with one it lacks would show a blank box.</summary>
public sealed class GlyphCoverageTests
{
    [Fact]
    public void Every_text_of_every_level_screen_is_drawn_with_glyphs_the_font_atlas_holds()
    {
        var atlas = new HashSet<int>(UiResources.Codepoints);
        // Misses are gathered and asserted once at the end, so a failure names them together,
        // sorted and without repeats.
        var missing = new SortedSet<string>();
        using var game = new TestGame();
        var engine = game.NewRun(1);
        engine.SetService(new HostSettings { DataDirectory = game.DataFolder, Headless = true });
        var content = WreckwayGame.Install(engine, GameContent.Load(GameServices.DefaultAssetsFolder));
        engine.Scenes.LoadNow(0);
        engine.RunFrames(3);
        var labels = new List<TextLabel>();
        foreach (var level in content.Levels.Levels)
        {
            engine.Scenes.LoadNow(level.Id);
            engine.RunFrames(2);
            foreach (var root in engine.Roots)
            {
                labels.Clear();
                // Inactive objects count too: a panel hidden at load may be shown later.
                root.GetComponentsInChildren(labels, includeInactive: true);
                foreach (var label in labels)
                    foreach (char c in label.Text ?? "")
                        if (!atlas.Contains(c)) missing.Add($"'{c}' (U+{(int)c:X4}) in {label.GameObject.Name} of level {level.Id}");
            }
        }
        Assert.Empty(missing);
    }
}
