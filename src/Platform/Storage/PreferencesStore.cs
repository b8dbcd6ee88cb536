using System.Text;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Input;

namespace Wreckway.Platform.Storage;

/// <summary>
/// String values under string keys, kept in one file in a folder. Changes stay in memory until
/// <see cref="PersistNow"/> or <see cref="PersistSoon"/>, which never leave a half-written file behind:
/// a persist writes a temporary file and flushes it, keeps the current file as the backup, renames the new
/// file into place and flushes the folder. A store made to write in the background does that on a thread
/// of its own after <see cref="PersistSoon"/>, newest values first, and <see cref="PersistUnsavedChanges"/>
/// waits for it. Loading takes the newest intact file of the three; a file that fails its checksum is
/// renamed aside with a warning (the oldest of those beyond <see cref="MaxSetAside"/> goes), and a torn
/// temporary file, an unfinished write, is removed. A preferences file that is a symbolic link is
/// followed: the store works on the file it points to, beside it, and says so once.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    public const string FileName = "preferences.json";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string SetAsideMarker = ".unreadable-";
    /// <summary>Damaged files kept aside at most; each start can add one, and none of them is ever read again.</summary>
    public const int MaxSetAside = 8;

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    // Persisting reuses the file writer and the sorted list of values, so a save allocates nothing.
    private readonly PreferencesFile.Writer _fileWriter = new();
    private readonly List<KeyValuePair<string, ReadOnlyMemory<char>>> _sorted = new();
    private readonly IStorageFileSystem _files;
    private readonly Logger? _log;
    private long _generation;
    private readonly CoalescingWriter<byte>? _writer;
    private readonly Action<ReadOnlySpan<byte>>? _writeFile;
    // The store may be used from a thread other than the main one (the save manager's writer): every
    // public operation holds this while it runs; none of them waits on the disk in the background case.
    private readonly object _lock = new();
    private bool _gaveUpAtExit;

    /// <summary>Opens (and creates if needed) the store in <paramref name="folder"/>.</summary>
    /// <param name="writeInBackground">Persist on a thread of the store's own after <see cref="PersistSoon"/>.</param>
    public PreferencesStore(string folder, Logger? log = null, IStorageFileSystem? files = null, bool writeInBackground = false)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("The preferences folder must be named.", nameof(folder));
        _files = files ?? new DiskFileSystem();
        _log = log;
        string asked = Path.Combine(Path.GetFullPath(folder), FileName);
        FilePath = FollowLink(asked);
        Folder = Path.GetDirectoryName(FilePath)!;
        BackupPath = FilePath + BackupSuffix;
        TempPath = FilePath + TempSuffix;
        _files.CreateFolder(Folder);
        Load();
        if (writeInBackground)
        {
            _writeFile = WriteFile;
            _writer = new CoalescingWriter<byte>(_writeFile, "preferences writer", CoalescingWriter.RoomFor(FileBytes(_generation).Length));
        }
    }

    /// <summary>Writes in the background (see <see cref="PersistSoon"/>).</summary>
    public bool WritesInBackground => _writer is not null;

    /// <summary>Waits until every file handed to the background writer has been written (or has failed).</summary>
    public void FlushWrites() => _writer?.WaitForWrites(Timeout.InfiniteTimeSpan);

    /// <summary>Bytes the background writer's thread allocated writing the file so far.</summary>
    public long WriterAllocatedBytes => _writer?.AllocatedBytes ?? 0;

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }
    /// <summary>Values set or deleted since the last persist.</summary>
    public bool HasUnsavedChanges { get; private set; }
    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// The per-user data folder of the operating system with the game's own folder in it
    /// (for example <c>~/.local/share/wreckway</c> on Linux).
    /// </summary>
    public static string DefaultFolder(string gameFolderName = "wreckway")
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            throw new InvalidOperationException("The per-user data folder is unknown on this machine (is HOME set?); name a folder with --data-dir.");
        if (!OperatingSystem.IsLinux() && gameFolderName.Length > 0)
            gameFolderName = char.ToUpperInvariant(gameFolderName[0]) + gameFolderName[1..];
        return Path.Combine(root, gameFolderName);
    }

    public bool HasKey(string key)
    {
        lock (_lock) return _values.ContainsKey(key);
    }

    public string? GetString(string key)
    {
        lock (_lock) return _values.TryGetValue(key, out var v) ? v.Text : null;
    }

    public string GetString(string key, string fallback)
    {
        lock (_lock) return _values.TryGetValue(key, out var v) ? v.Text : fallback;
    }

    public void SetString(string key, string value)
    {
        lock (_lock)
        {
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(value);
            if (!IsWellFormed(key) || !IsWellFormed(value))
                throw new ArgumentException($"Preferences key '{key}' or its value is not well-formed text (a lone surrogate).");
            _values[key] = new StoredValue(value);
            HasUnsavedChanges = true;
        }
    }

    /// <summary>
    /// Sets a value from characters the caller keeps in a buffer of its own. The store copies them into a
    /// buffer it reuses for that key, so a value that changes on every save costs no new string; a value
    /// equal to the one held changes nothing. Returns whether the value changed.
    /// </summary>
    public bool SetString(string key, ReadOnlySpan<char> value)
    {
        lock (_lock)
        {
            ArgumentNullException.ThrowIfNull(key);
            if (_values.TryGetValue(key, out var held) && held.Chars.Span.SequenceEqual(value)) return false;
            if (!IsWellFormed(key) || !IsWellFormed(value))
                throw new ArgumentException($"Preferences key '{key}' or its value is not well-formed text (a lone surrogate).");
            if (held is null) _values[key] = held = new StoredValue("");
            held.CopyFrom(value);
            HasUnsavedChanges = true;
            return true;
        }
    }

    public bool DeleteKey(string key)
    {
        lock (_lock)
        {
            if (!_values.Remove(key)) return false;
            HasUnsavedChanges = true;
            return true;
        }
    }

    /// <summary>
    /// Writes every value to disk now, after any write still running in the background. Throws (and
    /// changes no file on disk but a leftover temporary file) when the disk refuses.
    /// </summary>
    public void PersistNow()
    {
        lock (_lock)
        {
            _writer?.WaitForWrites(Timeout.InfiniteTimeSpan);
            long generation = unchecked(_generation + 1);
            WriteFile(FileBytes(generation));
            _generation = generation;
            HasUnsavedChanges = false;
        }
    }

    /// <summary>
    /// Persists the changes: at once (as <see cref="PersistNow"/>, a refusal returned rather than thrown),
    /// or, for a store that writes in the background, by handing the file to its writer, which costs the
    /// caller no wait on the disk. Returns a refusal of the disk that the caller has not been told of yet
    /// (in the background case, that of an earlier write), or null.
    /// </summary>
    public Exception? PersistSoon()
    {
        lock (_lock)
        {
            if (_writer is null)
            {
                if (!HasUnsavedChanges) return null;
                try { PersistNow(); return null; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e; }
            }
            if (HasUnsavedChanges)
            {
                long generation = unchecked(_generation + 1);
                _writer.Submit(FileBytes(generation));
                _generation = generation;
                HasUnsavedChanges = false;
            }
            return _writer.TakeNewFailure();
        }
    }

    /// <summary>
    /// Persists whatever has not reached the disk, as a program does on its way out (waiting for the
    /// background writer, and writing again what it could not). A disk that refuses is logged once, not
    /// thrown, and the files on disk stay as they were. Returns whether everything is on disk.
    /// </summary>
    public bool PersistUnsavedChanges()
    {
        lock (_lock)
        {
            if (_gaveUpAtExit) return false;
            bool backgroundFailed = _writer is not null && _writer.WaitForWrites(Timeout.InfiniteTimeSpan) && _writer.Failure is not null;
            if (!HasUnsavedChanges && !backgroundFailed) return true;
            try
            {
                PersistNow();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _gaveUpAtExit = true;
                _log?.Error($"Preferences: could not write {FilePath} on the way out ({e.Message}); the files there keep the progress of the last write that succeeded.");
                return false;
            }
        }
    }

    private ReadOnlySpan<byte> FileBytes(long generation)
    {
        _sorted.Clear();
        foreach (var pair in _values) _sorted.Add(new(pair.Key, pair.Value.Chars));
        _sorted.Sort(OrdinalKeyOrder);
        return _fileWriter.Write(generation, _sorted);
    }

    // Called on the main thread, or on the writer's thread, never on both at once: PersistNow waits for the writer.
    private void WriteFile(ReadOnlySpan<byte> bytes)
    {
        _files.WriteAndFlush(TempPath, bytes);
        if (_files.FileExists(FilePath)) _files.Move(FilePath, BackupPath);
        _files.Move(TempPath, FilePath);
        _files.FlushFolder(Folder);
    }

    /// <summary>Newer under serial-number arithmetic: generations keep their order across a wrap of the counter.</summary>
    public static bool IsNewer(long generation, long than) => unchecked(generation - than) > 0;

    private string FollowLink(string path)
    {
        FileSystemInfo? target;
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is null) return path;
            target = info.ResolveLinkTarget(returnFinalTarget: true);
        }
        catch (IOException) { return path; }
        if (target is null) return path;
        _log?.Warning($"Preferences: '{path}' is a link to '{target.FullName}'; the progress is kept there, with its backup beside it.");
        return target.FullName;
    }

    private void Load()
    {
        PreferencesFile.Contents best = default;
        string? bestPath = null;
        // On equal generations the main file wins, then the temporary file (a persist that got that far).
        foreach (var path in new[] { FilePath, TempPath, BackupPath })
        {
            if (!_files.FileExists(path)) continue;
            byte[] bytes;
            try { bytes = _files.ReadAllBytes(path); }
            catch (IOException e) { _log?.Warning($"Preferences: cannot read '{path}': {e.Message}"); continue; }

            if (!PreferencesFile.TryRead(bytes, out var contents, out var problem))
            {
                if (path == TempPath) RemoveTornTemp(problem);
                else SetAside(path, problem);
                continue;
            }
            if (bestPath is null || IsNewer(contents.Generation, best.Generation)) { best = contents; bestPath = path; }
        }
        if (bestPath is null) return;
        foreach (var pair in best.Values) _values[pair.Key] = new StoredValue(pair.Value);
        _generation = best.Generation;
        // A persist stopped before its rename: finish it, or the next persist would write over the only copy.
        if (bestPath == TempPath) FinishInterruptedPersist();
    }

    private void FinishInterruptedPersist()
    {
        try
        {
            if (_files.FileExists(FilePath)) _files.Move(FilePath, BackupPath);
            _files.Move(TempPath, FilePath);
            _files.FlushFolder(Folder);
        }
        catch (IOException e)
        {
            _log?.Warning($"Preferences: could not finish an interrupted save in '{Folder}': {e.Message}");
        }
    }

    // A temporary file is only ever a write not yet renamed into place: when it does not hold a whole
    // file, the write was cut short, and the main file or its backup still has the progress before it.
    private void RemoveTornTemp(string problem)
    {
        try
        {
            _files.Delete(TempPath);
            _log?.Message($"Preferences: removed an unfinished save ('{Path.GetFileName(TempPath)}': {problem}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Preferences: could not remove the unfinished save '{TempPath}': {e.Message}");
        }
    }

    private void LimitSetAside()
    {
        string[] kept;
        try { kept = _files.FilesMatching(Folder, FileName + "*" + SetAsideMarker + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (kept.Length <= MaxSetAside) return;
        // The stamp in the name sorts them oldest first.
        Array.Sort(kept, static (a, b) => string.CompareOrdinal(SetAsideStamp(a), SetAsideStamp(b)));
        for (int i = 0; i < kept.Length - MaxSetAside; i++)
        {
            try
            {
                _files.Delete(kept[i]);
                _log?.Warning($"Preferences: more than {MaxSetAside} damaged files are kept aside; removed the oldest, '{Path.GetFileName(kept[i])}'.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static string SetAsideStamp(string path)
    {
        int at = path.LastIndexOf(SetAsideMarker, StringComparison.Ordinal);
        return at < 0 ? path : path[(at + SetAsideMarker.Length)..];
    }

    private void SetAside(string path, string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + SetAsideMarker + stamp;
        for (int n = 2; _files.FileExists(target); n++) target = path + SetAsideMarker + stamp + "-" + n;
        try
        {
            _files.Move(path, target);
            _log?.Warning($"Preferences: '{Path.GetFileName(path)}' is damaged ({problem}); kept it as '{Path.GetFileName(target)}' and used the newest intact copy.");
            LimitSetAside();
        }
        catch (IOException e)
        {
            _log?.Warning($"Preferences: '{Path.GetFileName(path)}' is damaged ({problem}) and could not be set aside: {e.Message}. It was left in place and not used.");
        }
    }

    private static bool IsWellFormed(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// One value: the string it was set or read as, or characters copied into a buffer that later values
    /// of the key reuse (their string is made only when somebody reads it).
    /// </summary>
    private sealed class StoredValue
    {
        private string? _text;
        private char[]? _buffer;
        private int _length;

        public StoredValue(string text) => _text = text;

        public ReadOnlyMemory<char> Chars => _text is not null ? _text.AsMemory() : _buffer.AsMemory(0, _length);

        public string Text => _text ??= new string(_buffer!, 0, _length);

        public void CopyFrom(ReadOnlySpan<char> value)
        {
            if (_buffer is null || _buffer.Length < value.Length)
                _buffer = new char[Math.Max(value.Length + value.Length / 4, _buffer?.Length * 2 ?? 0)];
            value.CopyTo(_buffer);
            _length = value.Length;
            _text = null;
        }
    }

    // A comparison delegate made once: sorting through an IComparer makes a new delegate on every sort.
    private static readonly Comparison<KeyValuePair<string, ReadOnlyMemory<char>>> OrdinalKeyOrder
        = static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    /// <summary>
    /// Lets the background writer finish what it was handed, then releases the reused file writer; values
    /// changed since the last persist are not persisted by this.
    /// </summary>
    public void Dispose()
    {
        _writer?.Dispose();
        _fileWriter.Dispose();
    }
}
