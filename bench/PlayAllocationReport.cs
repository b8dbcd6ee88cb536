/*
 * Plays the game headless at a fixed frame time and returns a text that splits the calling
 * thread's allocated bytes by cause. Run turns the options into arguments for Measure, which
 * builds the engine and runs it frame by frame. Around each frame Measure reads running totals
 * from the physics world, the counting sink and the counting file system; the differences become a
 * Split, which feeds the sums, the classes and the list of heaviest frames. The first 60 frames
 * run uncounted, so their start-up work stays out of the averages.
 */
using System.Globalization;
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
/// Where the bytes of a played frame come from: the whole game, built as the executable builds it,
/// played headless by the built-in player, with every frame's allocation split into the physics step's
/// shares (Jitter, our layer, contact moments), the saves it made and the log lines it wrote; the rest
/// is the components' own moments, tweens and routines. The runtime's allocation samples (one per
/// ~100 KB) name the types behind the bytes.
///
///     dotnet run -c Release --project bench -- play-report [--seconds 60] [--level ID] [--log message|warning]
/// </summary>
public static class PlayAllocationReport
{
    private const float FrameSeconds = 1f / 60f;
    private const string Phrase = "Benchmark-Phrase!";

    public static void Run(string[] args)
    {
        float seconds = 60f;
        int? level = null;
        var logLevel = LogLevel.Message;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds": seconds = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--level": level = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--log": logLevel = Enum.Parse<LogLevel>(args[++i], ignoreCase: true); break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        Console.WriteLine(Measure(seconds, level, logLevel));
    }

    public static string Measure(float seconds, int? startLevel, LogLevel logLevel)
    {
        string folder = Path.Combine(Path.GetTempPath(), "wreckway-play-report", Guid.NewGuid().ToString("N"));
        var sink = new CountingSink(logLevel);
        var files = new CountingFileSystem();
        using var sampler = new AllocationSampler();
        try
        {
            // Declared inside the try, so the engine is disposed before the finally block deletes
            // the folder its store was given.
            using var engine = new Engine(5, new Logger(sink));
            engine.SetService(new HostSettings { StartLevel = startLevel, AutoPlay = true, Headless = true });
            new GameServices(new PreferencesStore(folder, engine.Log, files), ProgressSettings.FromPassPhrase(Phrase, "the report"), GameServices.DefaultAssetsFolder).Register(engine);
            GameModules.Compose(engine);
            WreckwayGame.Install(engine);
            engine.Scenes.LoadNow(0);
            var player = new AutoPlayer();
            var physics = PhysicsWorld.Of(engine);
            int loads = 0;
            // Added after LoadNow(0), so a load raised during that call is not counted. Loads
            // during warm-up are, although the count of load frames leaves them out.
            engine.Scenes.Loaded += _ => loads++;

            int frames = Engine.FramesIn(seconds, FrameSeconds);
            const int warmUp = 60;
            var totals = new Split();
            // Indexed by the absolute frame number, so the first 60 slots stay zero and the scan
            // for zero frames has to start at warmUp.
            long[] perFrame = new long[frames];
            int framesWithSave = 0, framesWithLog = 0, framesWithLoad = 0, framesWithContacts = 0, saves = 0;
            long bytesInSaveFrames = 0, bytesInLogFrames = 0, bytesInLoadFrames = 0, bytesInContactFrames = 0, bytesElsewhere = 0;
            int playGen0 = 0, playGen1 = 0, playGen2 = 0;
            bool loadedLastFrame = false;
            int gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2), gen0 = GC.CollectionCount(0);
            var worst = new List<(long Bytes, int Frame, Split Split)>();

            for (int f = 0; f < frames; f++)
            {
                if (f == warmUp)
                {
                    // From here on the samples and collection counts belong to counted frames. A
                    // generation 2 collection raises the counts of generations 0 and 1 too, so the
                    // three figures overlap and must not be added up.
                    sampler.Recording = true;
                    gen0 = GC.CollectionCount(0); gen1 = GC.CollectionCount(1); gen2 = GC.CollectionCount(2);
                }
                // Runs before the counters are read, so what the player allocates here is not
                // charged to the frame.
                player.BeforeFrame(engine);
                long jitter = physics.JitterAllocatedBytes, layer = physics.LayerAllocatedBytes, callbacks = physics.CallbackAllocatedBytes;
                int writes = files.Writes, lines = sink.Kept, loadsBefore = loads;
                int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                // Read last before the frame and first after it, with only RunFrame between, so
                // the report's own lists and sums stay out of the figure. It covers this thread
                // alone: bytes allocated on worker threads are not in Total.
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.RunFrame(FrameSeconds);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (f < warmUp) continue;

                var split = new Split
                {
                    Total = bytes,
                    Jitter = physics.JitterAllocatedBytes - jitter,
                    Layer = physics.LayerAllocatedBytes - layer,
                    Callbacks = physics.CallbackAllocatedBytes - callbacks,
                    Saves = files.Writes - writes,
                    LogLines = sink.Kept - lines,
                };
                totals.Add(split);
                perFrame[f] = bytes;
                saves += split.Saves;
                // A load's frame and the next (the new scene's first-frame moments) build the level.
                bool loaded = loads != loadsBefore || loadedLastFrame;
                // Has to hold this frame's own load and not the value of loaded, or a single load
                // would mark all the frames after it as well.
                loadedLastFrame = loads != loadsBefore;
                if (!loaded)
                {
                    // Measured around single frames, so collections set off by the report's own
                    // bookkeeping between frames are not in these, though they are in the gc
                    // figures of the first printed line.
                    playGen0 += GC.CollectionCount(0) - g0; playGen1 += GC.CollectionCount(1) - g1; playGen2 += GC.CollectionCount(2) - g2;
                }
                // Each frame falls into one class, the first that fits, so the five byte sums add
                // up to totals.Total. A frame with a save and three log lines counts as a save
                // frame, and its lines show up only in totals.LogLines.
                if (loaded) { framesWithLoad++; bytesInLoadFrames += bytes; }
                else if (split.Saves > 0) { framesWithSave++; bytesInSaveFrames += bytes; }
                else if (split.Callbacks > 0) { framesWithContacts++; bytesInContactFrames += bytes; }
                else if (split.LogLines > 0) { framesWithLog++; bytesInLogFrames += bytes; }
                else bytesElsewhere += bytes;
                if (bytes > 0)
                {
                    worst.Add((bytes, f, split));
                    // Cut back to the 200 heaviest once 401 are held, which bounds the list
                    // without a sort on each frame. The lists printed below read only what
                    // survives, so a light save frame can be counted above and yet be missing
                    // there.
                    if (worst.Count > 400) { worst.Sort((a, b) => b.Bytes.CompareTo(a.Bytes)); worst.RemoveRange(200, worst.Count - 200); }
                }
            }
            // Stopped before the text is built, so the report's own strings do not appear among
            // the samples.
            sampler.Recording = false;

            int counted = frames - warmUp;
            int zeroFrames = 0;
            for (int f = warmUp; f < frames; f++) if (perFrame[f] == 0) zeroFrames++;
            var text = new System.Text.StringBuilder();
            var c = CultureInfo.InvariantCulture;
            text.AppendLine(string.Create(c, $"frames counted {counted} (after {warmUp} warm-up), log level {logLevel}; gc0 {GC.CollectionCount(0) - gen0}, gc1 {GC.CollectionCount(1) - gen1}, gc2 {GC.CollectionCount(2) - gen2}"));
            text.AppendLine(string.Create(c, $"bytes per frame {totals.Total / (double)counted:F0}; frames with no allocation {zeroFrames} of {counted}"));
            text.AppendLine(string.Create(c, $"  physics step: jitter {totals.Jitter / (double)counted:F0}, layer {totals.Layer / (double)counted:F0}, contact moments {totals.Callbacks / (double)counted:F0}"));
            text.AppendLine(string.Create(c, $"collections in frames without a scene load: gc0 {playGen0}, gc1 {playGen1}, gc2 {playGen2}"));
            text.AppendLine("bytes per counted frame, by the first of these that the frame did:");
            text.AppendLine(string.Create(c, $"  frames that loaded a scene or ran its first frame: {framesWithLoad} ({loads} loads in all), {bytesInLoadFrames / (double)counted:F0}"));
            // The first figure spreads the bytes over all counted frames, the second over save
            // frames only: 60 save frames of 5,900 bytes among 3,540 counted frames read as 100
            // and 5,900. The second is a whole-number division and prints 0 when there was no such
            // frame.
            text.AppendLine(string.Create(c, $"  frames with a save: {framesWithSave} ({saves} saves in all), {bytesInSaveFrames / (double)counted:F0}, {(framesWithSave == 0 ? 0 : bytesInSaveFrames / framesWithSave)} per such frame"));
            text.AppendLine(string.Create(c, $"  frames whose contact moments allocated: {framesWithContacts}, {bytesInContactFrames / (double)counted:F0}"));
            text.AppendLine(string.Create(c, $"  frames with log lines: {framesWithLog} ({totals.LogLines} lines kept in all frames), {bytesInLogFrames / (double)counted:F0}, {(framesWithLog == 0 ? 0 : bytesInLogFrames / framesWithLog)} per such frame"));
            text.AppendLine(string.Create(c, $"  other frames: {bytesElsewhere / (double)counted:F0} per frame overall"));
            worst.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
            text.AppendLine("heaviest frames (frame: bytes = jitter/layer/contacts, saves, log lines):");
            for (int i = 0; i < Math.Min(12, worst.Count); i++)
            {
                var (b, f, s) = worst[i];
                text.AppendLine(string.Create(c, $"  {f}: {b} = {s.Jitter}/{s.Layer}/{s.Callbacks}, {s.Saves} saves, {s.LogLines} lines"));
            }
            text.AppendLine("heaviest frames without a save or log line:");
            int shown = 0;
            foreach (var (b, f, s) in worst)
            {
                // Split holds no mark for a scene load, so load frames are kept out here only by
                // their size, at more than 1,000,000 bytes.
                if (s.Saves > 0 || s.LogLines > 0 || b > 1_000_000) continue;
                text.AppendLine(string.Create(c, $"  {f}: {b} = {s.Jitter}/{s.Layer}/{s.Callbacks}"));
                if (++shown == 12) break;
            }
            text.Append("frames with a save (frame:bytes):");
            foreach (var (b, f, s) in worst) if (s.Saves > 0) text.Append(string.Create(c, $" {f}:{b}"));
            text.AppendLine();
            text.AppendLine("allocation samples by type (one per ~100 KB):");
            var types = new List<KeyValuePair<string, int>>(sampler.Types);
            types.Sort((a, b) => b.Value.CompareTo(a.Value));
            foreach (var pair in types) text.AppendLine(string.Create(c, $"  {pair.Value,4} {pair.Key}"));
            text.AppendLine("log lines by text (numbers masked):");
            foreach (var pair in sink.TopLines(10)) text.AppendLine(string.Create(c, $"  {pair.Value,5} {pair.Key}"));
            return text.ToString();
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Serves for one frame's shares and, through Add, for their sum; a new field has to go into
    /// Add too, or its total stays zero.
    /// </summary>
    private struct Split
    {
        public long Total, Jitter, Layer, Callbacks;
        public int Saves, LogLines;

        public void Add(in Split other)
        {
            Total += other.Total; Jitter += other.Jitter; Layer += other.Layer; Callbacks += other.Callbacks;
            Saves += other.Saves; LogLines += other.LogLines;
        }
    }

    /// <summary>Keeps lines of the chosen level the way the console does (so their text is built), and counts them.</summary>
    // Keeping a line costs nothing here (room for it is made up front), so a frame's bytes are the game's.
    private sealed class CountingSink(LogLevel minimum) : ILogSink
    {
        /// <summary>
        /// Room for 1,048,576 lines. Write stops at Capacity, because one more Add would make the
        /// list grow inside a measured frame; from then on Kept no longer rises.
        /// </summary>
        private readonly List<string> _texts = new(1 << 20);
        public int Kept => _texts.Count;

        public bool Wants(LogLevel level) => level >= minimum;

        public void Write(in LogEntry entry)
        {
            if (Wants(entry.Level) && _texts.Count < _texts.Capacity) _texts.Add(entry.Text);
        }

        public IEnumerable<KeyValuePair<string, int>> TopLines(int count)
        {
            var byText = new Dictionary<string, int>();
            foreach (var text in _texts)
            {
                // Lines that differ only in their numbers fall together: "Level 12: 3.5 s" becomes
                // "Level N: N s". The set also takes a capital E, dot, comma, plus or minus
                // standing alone, so "Engine 12" becomes "Nngine N".
                string masked = System.Text.RegularExpressions.Regex.Replace(text, "[0-9.,E+-]+", "N");
                byText[masked] = byText.TryGetValue(masked, out int n) ? n + 1 : 1;
            }
            var list = new List<KeyValuePair<string, int>>(byText);
            list.Sort((a, b) => b.Value.CompareTo(a.Value));
            return list.Take(count);
        }
    }

    /// <summary>The real disk, counting the durable writes: one per persist of the preferences store.</summary>
    private sealed class CountingFileSystem : DiskFileSystem
    {
        public int Writes;

        public override void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
        {
            // Counted before the write, so a write that throws is counted too.
            Writes++;
            base.WriteAndFlush(path, bytes);
        }
    }
}
