using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Wreckway.Platform.Storage;

namespace Wreckway.Desktop.Tests.Hosting;

/// <summary>
/// Ctrl+C or a SIGTERM in the middle of play ends the run the way closing the window does: the progress is
/// written (the next start has the same money), the figures are printed, and the exit code names the signal.
/// </summary>
public sealed partial class StopSignalRunTests
{
    public static TheoryData<int, int> Signals => new()
    {
        { 2, 130 },  // SIGINT, Ctrl+C in the terminal
        { 15, 143 }, // SIGTERM, a polite kill or a logout
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public async Task A_stop_signal_during_play_saves_prints_the_stats_and_exits_with_its_code(int signal, int expectedExit)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var data = Path.Combine(Path.GetTempPath(), "wreckway-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // A level played to its end first, so the run that is stopped starts with money to keep.
            var first = GameProcess.Run(["--headless", "--autoplay", "--levels", "1", "--data-dir", data]);
            Assert.True(first.ExitCode == 0, first.Errors);

            string save = Path.Combine(data, PreferencesStore.FileName);
            var savedBefore = File.GetLastWriteTimeUtc(save);

            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Wreckway.dll"), "--headless", "--autoplay", "--seconds", "900", "--data-dir", data, "--stats" })
                start.ArgumentList.Add(a);
            start.Environment.Remove("DISPLAY");
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();

            // The run is in play once it has saved (a kill pays and saves): the signal comes then.
            var waited = Stopwatch.StartNew();
            while (File.GetLastWriteTimeUtc(save) == savedBefore && !process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
                await Task.Delay(20);
            Assert.True(Kill(process.Id, signal) == 0, "the run ended before the signal");
            bool ended = process.WaitForExit(60_000);
            if (!ended) process.Kill(entireProcessTree: true);
            Assert.True(ended, $"the run did not stop after signal {signal}\n{await errors}");

            string printed = await output;
            Assert.True(process.ExitCode == expectedExit, $"exit {process.ExitCode}\n{printed}\n{await errors}");
            Assert.DoesNotContain("[error]", await errors);
            long money = MoneyIn(printed);
            Assert.True(money > 0, printed);

            // The next start finds every coin the stopped run had.
            var next = GameProcess.Run(["--headless", "--seconds", "0.1", "--data-dir", data, "--stats"]);
            Assert.True(next.ExitCode == 0, next.Errors);
            Assert.Equal(money, MoneyIn(next.Output));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static long MoneyIn(string output)
    {
        var match = MoneyField().Match(output);
        Assert.True(match.Success, $"no money in: {output}");
        return long.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"\bmoney=(\d+)")]
    private static partial Regex MoneyField();

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
