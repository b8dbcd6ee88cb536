using System.Diagnostics;

namespace Wreckway.Desktop.Tests.Hosting;

/// <summary>
/// An X display for the window tests: the one in DISPLAY if set, else an Xvfb started for the test run
/// (and stopped with it). Tests that need it are skipped, with the reason, when neither is possible.
/// </summary>
internal static class VirtualDisplay
{
    private static readonly Lazy<(string? Display, string? Reason)> Shared = new(Start);
    private static Process? _xvfb;

    public static string? Display => Shared.Value.Display;
    public static string? UnavailableReason => Shared.Value.Reason;

    private static (string?, string?) Start()
    {
        if (!OperatingSystem.IsLinux()) return (null, "The window tests run on Linux under X (Xvfb).");
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && Environment.GetEnvironmentVariable("WRECKWAY_TEST_OWN_XVFB") != "1") return (existing, null);

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return (null, "Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri libglx-mesa0), and DISPLAY is not set.");
        for (int n = 90 + Environment.ProcessId % 50; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var start = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited) continue; // lost a race for the number; try the next one
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) { p.Kill(); return (null, "Xvfb did not start within 10 s."); }
            _xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return ($":{n}", null);
        }
        return (null, "No free X display number for Xvfb.");
    }

    private static void Stop()
    {
        try { if (_xvfb is { HasExited: false }) _xvfb.Kill(); } catch (InvalidOperationException) { }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A test that needs an X display; skipped with the reason when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.UnavailableReason is { } reason) Skip = reason;
    }
}
