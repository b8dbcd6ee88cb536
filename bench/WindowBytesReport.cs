/*
 * Plays the game in a real window for a set time and prints how many bytes its frames allocate,
 * split by where they arose. Run builds the engine, services, window and loop, lets one second
 * pass unmeasured, then hooks the start and end of the frame and subtracts running counters. The
 * hooks share captured locals: the start hook leaves its readings for the end hook, which leaves
 * endMain for the next start. FrameSampler listens alongside and tallies the runtime's allocation
 * events under the frame number the hooks give it, while Recording is set.
 */
using System.Globalization;
using Wreckway.Desktop.Audio;
using Wreckway.Desktop.CommandLine;
using Wreckway.Desktop.Hosting;
using Wreckway.Game.Audio;
using Wreckway.Game.Content;
using Wreckway.Game.Input;
using Wreckway.Game.Progress;
using Wreckway.Platform.Core;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Hosting;
using Wreckway.Platform.Physics;
using Wreckway.Platform.Storage;

namespace Wreckway.Benchmarks;

/// <summary>
/// Where a window run's bytes go: <c>dotnet run -c Release --project bench -- window-bytes [seconds] [--level ID] [--mute]</c>
/// (a display is needed). The game plays in its own window from the start screen (or the level given),
/// driven by the built-in player and paced at 60 frames a second as the executable is, with its sound,
/// and each frame after the first second is split into the main thread's bytes (inside the physics step:
/// Jitter, our layer, the contact moments; the rest of the frame: the game's moments and the drawing; the
/// wait for the next frame) and the other threads' (the mixer, the save writers, Jitter's workers). The
/// runtime's allocation samples (one for about every 100 KB) name the types, on the thread they fell on.
/// </summary>
public static class WindowBytesReport
{
    private const string Phrase = "Benchmark-Phrase!";

    public static void Run(string[] args)
    {
        float seconds = 60f;
        int? level = null;
        bool mute = false;
        // Starts at 1 because args[0] is the command's own name. A bare number is the length of
        // the whole run, unmeasured second included: 60 leaves 59 measured.
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--level") level = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--mute") mute = true;
            else seconds = float.Parse(args[i], CultureInfo.InvariantCulture);
        }
        // A new folder for each run, so play begins without earlier saves and the folder can be
        // deleted whole at the end.
        string folder = Path.Combine(Path.GetTempPath(), "wreckway-window-bytes", Guid.NewGuid().ToString("N"));
        // Must be made on the thread that runs the loop, because the sampler remembers its creator
        // as the main thread.
        using var sampler = new FrameSampler();
        using var engine = new Engine(5, new Logger(new MemoryLogSink()));
        var store = new PreferencesStore(folder, engine.Log, writeInBackground: true);
        new GameServices(store, ProgressSettings.FromPassPhrase(Phrase, "the report"), GameServices.DefaultAssetsFolder).Register(engine);
        engine.SetService(new HostSettings { DataDirectory = folder, AssetsDirectory = GameServices.DefaultAssetsFolder, StartLevel = level, AutoPlay = true });
        GameModules.Compose(engine);
        if (!mute) engine.SetService(SoundBank.Create());
        WreckwayGame.Install(engine, GameContent.Load(GameServices.DefaultAssetsFolder));
        var options = new LaunchOptions { WindowWidth = 720, WindowHeight = 1280, AutoPlay = true, Mute = mute, Seconds = seconds };
        var window = WindowHost.Open(engine, options, GameServices.DefaultAssetsFolder, new StartupClock(), out var error)
            ?? throw new InvalidOperationException(error);
        GameAudio? audio = mute ? null : GameAudio.TryOpen(engine);
        try
        {
            engine.Scenes.LoadNow(0);
            var loop = new HostLoop(engine, window.Frames());
            window.Attach(loop, new AutoPlayer());
            PhysicsWarmup.Finish(engine);
            loop.Run(1f);
            var physics = PhysicsWorld.Of(engine);
            long jitter = 0, layer = 0, contacts = 0, inFrame = 0, between = 0, all = 0;
            int frames = 0, loads = 0, quietFrames = 0;
            var heaviest = new List<(long Bytes, int Frame)>();
            bool loading = false, afterLoad = false;
            var firstFrames = new List<long>();
            var loadFrames = new List<int>();
            // Subscribed after the first scene is in, so only loads during play are noted.
            engine.Scenes.Loaded += _ => { loading = true; loadFrames.Add(frames); };
            long frameMain = 0, frameAll = 0, frameJitter = 0, frameLayer = 0, frameContacts = 0, endMain = 0;
            // The hook already in place is kept and called after the readings, so its allocations
            // count as part of the frame.
            var feed = loop.BeforeFrame;
            loop.BeforeFrame = e =>
            {
                long main = GC.GetAllocatedBytesForCurrentThread();
                // A frameAll of 0 means no measured frame came just before: this is the first
                // hooked frame, or the last one held a load. Otherwise the gap since endMain is
                // booked and the finished frame counted, so during a frame this is its number from
                // 0, load frames skipped.
                if (frameAll != 0 && !loading)
                {
                    between += main - endMain;
                    frames++;
                }
                // Samples get -1 in the frame after a load and -2 if a load was already flagged
                // when the frame began.
                sampler.Frame = afterLoad ? -1 : loading ? -2 : frames;
                frameMain = main;
                // Serves only as the non-zero mark tested above, so the cheaper, imprecise total
                // is enough.
                frameAll = GC.GetTotalAllocatedBytes(precise: false);
                frameJitter = physics.JitterAllocatedBytes; frameLayer = physics.LayerAllocatedBytes; frameContacts = physics.CallbackAllocatedBytes;
                feed?.Invoke(e);
            };
            loop.FrameEnded += _ =>
            {
                // Read first, so that whatever the lines below allocate, such as a growing list,
                // lands between frames and not in this one.
                endMain = GC.GetAllocatedBytesForCurrentThread();
                // A frame with a load is dropped whole, and zeroing frameAll leaves out the gap
                // after it too. The next frame is split as usual.
                if (loading) { loading = false; loads++; frameAll = 0; afterLoad = true; sampler.Frame = -1; return; }
                if (afterLoad) { afterLoad = false; firstFrames.Add(endMain - frameMain); }
                long j = physics.JitterAllocatedBytes - frameJitter, l = physics.LayerAllocatedBytes - frameLayer, k = physics.CallbackAllocatedBytes - frameContacts;
                jitter += j; layer += l; contacts += k;
                // With 1000 main-thread bytes, of which Jitter took 600, the layer 100 and the
                // contacts 50, the rest is 250.
                long rest = endMain - frameMain - j - l - k;
                inFrame += rest;
                if (rest == 0) quietFrames++;
                else heaviest.Add((rest, frames));
            };
            long allBefore = GC.GetTotalAllocatedBytes(precise: true), mainBefore = GC.GetAllocatedBytesForCurrentThread();
            sampler.Recording = true;
            loop.Run(seconds - 1f);
            sampler.Recording = false;
            all = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
            long mainAll = GC.GetAllocatedBytesForCurrentThread() - mainBefore;
            // At least 1, so a run without counted frames doesn't divide by zero. Load frames are
            // not in this count.
            double n = Math.Max(1, frames);
            var c = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(c, $"{frames} frames after the first second ({loads} scene loads left out of the split), {(mute ? "muted" : "with sound")}; bytes per frame"));
            Console.WriteLine(string.Create(c, $"all threads {all / n:F1} (loads included); main thread {mainAll / n:F1} (loads included); other threads {(all - mainAll) / n:F1}"));
            Console.WriteLine(string.Create(c, $"main thread, frames without a load: Jitter {jitter / n:F1}, layer {layer / n:F1}, contact moments {contacts / n:F1}, the rest of the frame {inFrame / n:F1}, between frames {between / n:F1}"));
            heaviest.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
            Console.WriteLine("loads at frames " + string.Join(", ", loadFrames) + "; the frame after each, main-thread bytes: " + string.Join(", ", firstFrames));
            Console.WriteLine(string.Create(c, $"frames whose rest allocated nothing: {quietFrames}; the others, heaviest first (bytes @ frame): ") + string.Join(", ", heaviest.Take(40).Select(x => $"{x.Bytes}@{x.Frame}")));
            // Grouped by exact size, since a size that keeps returning hints at one recurring
            // allocation: 96x40 is 40 frames of 96 bytes each.
            var sizes = heaviest.GroupBy(x => x.Bytes).OrderByDescending(g => g.Count()).Take(15);
            Console.WriteLine("most frequent sizes (bytes x frames): " + string.Join(", ", sizes.Select(g => $"{g.Key}x{g.Count()}")));
            Console.WriteLine("allocation samples (type: count):");
            foreach (var (type, count) in sampler.Types.OrderByDescending(x => x.Value)) Console.WriteLine($"  {type}: {count}");
        }
        finally
        {
            audio?.Dispose();
            window.Dispose();
            // Disposed before the delete below, because the store writes into that folder.
            store.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The runtime's allocation samples by type, thread and the frame they fell in.</summary>
    private sealed class FrameSampler : System.Diagnostics.Tracing.EventListener
    {
        public readonly Dictionary<string, int> Types = new();
        public volatile bool Recording;
        public volatile int Frame;
        private readonly int _mainThread = Environment.CurrentManagedThreadId;

        /// <summary>
        /// The base constructor can call this for sources that already exist; field initializers
        /// have run by then, but a constructor body would not have.
        /// </summary>
        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (!Recording || e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
            // The field is looked up by name, so its position in the payload doesn't matter; an
            // event without it is ignored.
            int index = e.PayloadNames!.IndexOf("TypeName");
            if (index < 0) return;
            // The key joins type, frame and thread, so one type has a separate count for each
            // frame it was sampled in.
            string name = $"{e.Payload[index]} @{Frame}" + (e.OSThreadId == 0 || Environment.CurrentManagedThreadId == _mainThread ? "" : " (other thread)");
            // Locked because events may arrive on several threads at once.
            lock (Types) Types[name] = Types.TryGetValue(name, out int n) ? n + 1 : 1;
        }
    }
}
