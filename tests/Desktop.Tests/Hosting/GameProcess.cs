using System.Diagnostics;

namespace Wreckway.Desktop.Tests.Hosting;

/// <summary>Runs the real executable (built next to the tests) and collects what it printed.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>Runs the executable; <paramref name="folder"/> is where it lies (beside the tests unless said).</summary>
    public static Result Run(IEnumerable<string> args, string? display = null, int timeoutSeconds = 90, string? folder = null)
    {
        folder ??= AppContext.BaseDirectory;
        var exe = Path.Combine(folder, "Wreckway.dll");
        Assert.True(File.Exists(exe), $"The executable is missing at {exe}.");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is not null) start.Environment["DISPLAY"] = display;
        else start.Environment.Remove("DISPLAY");
        // The window tests run under X (Xvfb), never on the desktop's own Wayland session.
        start.Environment.Remove("WAYLAND_DISPLAY");
        // Software GL under Xvfb; and no sound card is expected.
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"Wreckway {string.Join(' ', args)} did not finish within {timeoutSeconds} s.\n{output.Result}\n{errors.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
