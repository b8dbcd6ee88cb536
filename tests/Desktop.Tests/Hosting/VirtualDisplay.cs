using System.Diagnostics;
using System.Runtime.InteropServices;
using Wreckway.Platform.Routines;

namespace Wreckway.Desktop.Tests.Hosting;

/// <summary>
/// An X display for a window test: the one in DISPLAY if set, else an Xvfb of its own that picks a free
/// display number itself (-displayfd), ends when its last client leaves (-terminate) and is stopped on
/// dispose, so no server outlives the test. Tests that need one are skipped, with the reason, when
/// neither is possible.
/// </summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private VirtualDisplay(string display, Process? xvfb)
    {
        Display = display;
        _xvfb = xvfb;
    }

    public string Display { get; }

    /// <summary>Why no display can be had here, or null when one can.</summary>
    public static string? UnavailableReason
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return "The window tests run on Linux under X (Xvfb).";
            if (UseExisting) return null;
            return FindOnPath("Xvfb") is null ? "Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri libglx-mesa0), and DISPLAY is not set." : null;
        }
    }

    private static bool UseExisting
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Environment.GetEnvironmentVariable("WRECKWAY_TEST_OWN_XVFB") != "1";

    /// <summary>Whether an Xvfb of the test's own can be started (a test that presses the pointer never does so on the desktop in DISPLAY).</summary>
    public static bool CanStartOwn => OperatingSystem.IsLinux() && FindOnPath("Xvfb") is not null;

    /// <param name="own">Always an Xvfb of its own, whatever DISPLAY says.</param>
    public static VirtualDisplay Start(bool own = false)
    {
        if (UseExisting && !own) return new VirtualDisplay(Environment.GetEnvironmentVariable("DISPLAY")!, null);
        var start = new ProcessStartInfo(FindOnPath("Xvfb")!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-terminate", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var xvfb = Process.Start(start)!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Stop(xvfb);
            throw new InvalidOperationException("Xvfb did not report a display within 15 s.");
        }
        return new VirtualDisplay(":" + line.Result.Trim(), xvfb);
    }

    public void Dispose()
    {
        if (_xvfb is not null) Stop(_xvfb);
    }

    private static void Stop(Process xvfb)
    {
        try
        {
            if (xvfb.HasExited) return;
            // A polite end lets Xvfb remove its lock file and socket; a kill would leave them behind.
            _ = SendSignal(xvfb.Id, 15);
            if (!xvfb.WaitForExit(3000)) xvfb.Kill();
        }
        catch (InvalidOperationException) { }
        finally { xvfb.Dispose(); }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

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
