using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Wreckway.Game.Content;
using Wreckway.Game.Economy;
using Wreckway.Game.UI;
using Wreckway.Platform.Assets;

namespace Wreckway.Benchmarks;

/// <summary>
/// Reading every data file once in this fresh process, as the game does at start: the time, what was
/// compiled for it, and the bytes. One line per launch, so a script can start it many times:
/// <c>dotnet run -c Release --project bench -- data-read-report</c>.
/// </summary>
public static class DataReadReport
{
    public static void Run()
    {
        string assets = AssetDirectory.Locate();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double jitMs = JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        long jitMethods = JitInfo.GetCompiledMethodCount(currentThread: true);
        long start = Stopwatch.GetTimestamp();
        GC.KeepAlive((GameDataFiles.Load(assets), PanelWithCurrencyAmountsSettings.Load(assets), LevelFiles.Load(assets)));
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"data-read: ms={ms:F1} jit_ms={JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds - jitMs:F1} jit_methods={JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethods} bytes={GC.GetAllocatedBytesForCurrentThread() - bytes}"));
    }
}
