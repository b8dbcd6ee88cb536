/*
 * Replays stored inputs through the save reader and the level reader, where any exception other
 * than the expected kind fails the test. Corpus finds the folder for a target, and each test loops
 * over the files in it. A refusal shows as XmlException for saves and as GameDataException for
 * levels.
 */
using System.Text;
using System.Xml;
using Wreckway.Game.Content;
using Wreckway.Game.Data;
using Wreckway.Game.Economy;
using Wreckway.Game.Progress;

namespace Wreckway.Game.Tests.Data;

/// <summary>
/// The fuzz campaigns' kept corpus, replayed on every test run: each input is refused by the reader's own
/// exception or read, and nothing else escapes (the long campaign itself is tools/fuzz/run.sh).
/// </summary>
public sealed class FuzzCorpusTests
{
    private static string Corpus(string target)
    {
        // The tests run from a build folder below the repository root, so each parent is tried in
        // turn. Parent is null at the top of the drive, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tools", "fuzz", "corpus", target);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tools/fuzz/corpus not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_kept_save_text_is_read_or_refused()
    {
        var files = Directory.GetFiles(Corpus("save"));
        Assert.True(files.Length >= 3);
        // The second argument makes decoding throw on invalid bytes instead of inserting
        // replacement characters. Such inputs are skipped below, as the save reader takes a
        // string.
        var strict = new UTF8Encoding(false, true);
        foreach (var file in files)
        {
            string text;
            try { text = strict.GetString(File.ReadAllBytes(file)); }
            catch (DecoderFallbackException) { continue; }
            try { SaveStateRepair.Repair(SaveStateReader.Read(text), null, _ => { }); }
            catch (XmlException) { }
        }
    }

    [Fact]
    public void Every_kept_level_file_is_read_or_refused_by_name()
    {
        var files = Directory.GetFiles(Corpus("level"));
        Assert.True(files.Length >= 3);
        int read = 0;
        foreach (var file in files)
        {
            try { DataFiles.Read<LevelDesign>(File.ReadAllBytes(file), "assets/levels/fuzz.json"); read++; }
            catch (GameDataException e) { Assert.DoesNotContain('\n', e.Message); }
        }
        // Without this count the test would also pass if the reader refused each file.
        Assert.True(read >= 3, "the seed levels themselves must read");
    }
}
