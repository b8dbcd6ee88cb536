using System.Diagnostics;
using Wreckway.Platform.Storage;

namespace Wreckway.Desktop.Tests.Hosting;

/// <summary>
/// The real executable killed (SIGKILL) at moments spread over a run of play, its writers busy with
/// saves: each next start loads an intact save without a warning, and nothing is set aside as damaged.
/// The long form of this campaign is bench/kill.sh.
/// </summary>
public sealed class KillDuringPlayTests
{
    [Fact]
    public async Task A_kill_at_any_moment_of_play_leaves_a_save_the_next_start_loads()
    {
        var data = Path.Combine(Path.GetTempPath(), "wreckway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            foreach (int afterMs in new[] { 900, 1300, 1700, 2200, 2900 })
            {
                var exe = Path.Combine(AppContext.BaseDirectory, "Wreckway.dll");
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { exe, "--headless", "--autoplay", "--seconds", "600", "--data-dir", data }) start.ArgumentList.Add(a);
                start.Environment.Remove("DISPLAY");
                using var process = Process.Start(start)!;
                var errors = process.StandardError.ReadToEndAsync();
                _ = process.StandardOutput.ReadToEndAsync();
                await Task.Delay(afterMs);
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
                Assert.DoesNotContain("Exception", await errors);
            }

            var r = GameProcess.Run(["--headless", "--autoplay", "--seconds", "1", "--data-dir", data]);
            Assert.True(r.ExitCode == 0, r.Errors);
            Assert.DoesNotContain("[warn]", r.Errors);
            Assert.DoesNotContain("[error]", r.Errors);
            Assert.Empty(Directory.GetFiles(data, "*" + PreferencesStore.SetAsideMarker + "*"));
            Assert.False(File.Exists(Path.Combine(data, PreferencesStore.FileName + PreferencesStore.TempSuffix)));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
