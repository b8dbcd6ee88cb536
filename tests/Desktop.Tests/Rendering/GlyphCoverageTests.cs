using Wreckway.Desktop.Rendering;
using Wreckway.Game.Content;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Storage;
using Wreckway.Platform.UI;

namespace Wreckway.Desktop.Tests.Rendering;

/// <summary>The font atlas holds only some characters: a label with one it lacks would show a blank box.</summary>
public sealed class GlyphCoverageTests
{
    [Fact]
    public void Every_text_of_every_level_screen_is_drawn_with_glyphs_the_font_atlas_holds()
    {
        var folder = Path.Combine(Path.GetTempPath(), "wreckway-glyphs-" + Guid.NewGuid().ToString("N"));
        var atlas = new HashSet<int>(UiResources.Codepoints);
        var missing = new SortedSet<string>();
        try
        {
            using var engine = new Engine(1, new Logger(new MemoryLogSink()));
            engine.SetService(new HostSettings { DataDirectory = folder, Headless = true });
            new GameServices(new PreferencesStore(folder, engine.Log), ProgressSettings.FromPassPhrase("glyph-test-phrase", "the test"), GameServices.DefaultAssetsFolder).Register(engine);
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
                    root.GetComponentsInChildren(labels, includeInactive: true);
                    foreach (var label in labels)
                        foreach (char c in label.Text ?? "")
                            if (!atlas.Contains(c)) missing.Add($"'{c}' (U+{(int)c:X4}) in {label.GameObject.Name} of level {level.Id}");
                }
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        Assert.Empty(missing);
    }
}
