/*
 * Checks on a real temporary folder tree, with a unique name and deleted whatever the outcome,
 * that the search for assets climbs from its start folder to the nearest assets folder holding a
 * file.
 */
using Wreckway.Platform.Assets;

namespace Wreckway.Platform.Tests.Assets;

public sealed class AssetDirectoryTests
{
    [Fact]
    public void The_nearest_assets_folder_with_files_wins_and_an_emptied_one_in_a_build_output_is_passed_over()
    {
        var top = Path.Combine(Path.GetTempPath(), "wreckway-assets-" + Guid.NewGuid().ToString("N"));
        var bin = Path.Combine(top, "tests", "bin", "Debug");
        try
        {
            Directory.CreateDirectory(Path.Combine(top, "assets"));
            File.WriteAllText(Path.Combine(top, "assets", "tuning.json"), "{}");
            Directory.CreateDirectory(Path.Combine(bin, "assets", "fonts"));    // left behind by an older build

            // The empty fonts subfolder does not count as content, so the search climbs three
            // levels to top.
            Assert.Equal(Path.Combine(top, "assets"), AssetDirectory.Locate(bin));

            File.WriteAllText(Path.Combine(bin, "assets", "tuning.json"), "{}");
            Assert.Equal(Path.Combine(bin, "assets"), AssetDirectory.Locate(bin));
        }
        finally { Directory.Delete(top, recursive: true); }
    }
}
