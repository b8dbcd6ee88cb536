using Wreckway.Desktop;
using Wreckway.Platform.Storage;

namespace Wreckway.Desktop.Tests.Hosting;

/// <summary>A disk that refuses every write: the run plays, ends with one clear line, its stats and exit code 6, and the old save stays.</summary>
public sealed class RefusingDiskRunTests
{
    public static TheoryData<string> Refusals => new()
    {
        PreferencesStore.FileName + PreferencesStore.TempSuffix,   // a folder where the temporary file goes
        PreferencesStore.FileName + PreferencesStore.BackupSuffix, // a folder where the backup goes
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_disk_refusing_writes_at_exit_keeps_the_save_prints_the_stats_and_says_so_once(string folderInTheWay)
    {
        var data = Path.Combine(Path.GetTempPath(), "wreckway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // A first run leaves a save; then something stands where the next write must go.
            var first = GameProcess.Run(["--headless", "--autoplay", "--seconds", "1", "--data-dir", data]);
            Assert.Equal(0, first.ExitCode);
            string file = Path.Combine(data, PreferencesStore.FileName);
            byte[] saved = File.ReadAllBytes(file);
            string inTheWay = Path.Combine(data, folderInTheWay);
            File.Delete(inTheWay);
            Directory.CreateDirectory(inTheWay);

            var r = GameProcess.Run(["--headless", "--autoplay", "--levels", "1", "--data-dir", data, "--stats"], timeoutSeconds: 120);
            Assert.True(r.ExitCode == Program.ExitProgressNotSaved, $"exit {r.ExitCode}\n{r.Output}\n{r.Errors}");
            Assert.Contains("stats: ", r.Output);
            Assert.Single(r.Errors.Split('\n'), l => l.Contains("on the way out", StringComparison.Ordinal));
            Assert.DoesNotContain("   at ", r.Errors); // no stack trace
            Assert.Equal(saved, File.ReadAllBytes(file));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
