using System.Text;
using Wreckway.Platform.Diagnostics;
using Wreckway.Platform.Input;

namespace Wreckway.Platform.Storage;

/// <summary>
/// String values under string keys, kept in one file in a folder. Changes stay in memory until
/// <see cref="PersistNow"/>, which never leaves a half-written file behind: it writes a temporary file and
/// flushes it, keeps the current file as the backup, renames the new file into place and flushes the
/// folder. Loading takes the newest intact file of the three; a file that fails its checksum is renamed
/// aside (never deleted) with a warning.
/// </summary>
public sealed class PreferencesStore : IDisposable
{
    public const string FileName = "preferences.json";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string SetAsideMarker = ".unreadable-";

    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    // Persisting reuses the file writer and the sorted list of values, so a save allocates nothing.
    private readonly PreferencesFile.Writer _fileWriter = new();
    private readonly List<KeyValuePair<string, ReadOnlyMemory<char>>> _sorted = new();
    private readonly IStorageFileSystem _files;
    private readonly Logger? _log;
    private long _generation;

    /// <summary>Opens (and creates if needed) the store in <paramref name="folder"/>.</summary>
    public PreferencesStore(string folder, Logger? log = null, IStorageFileSystem? files = null)
    {
        if (string.IsNullOrWhiteSpace(folder)) throw new ArgumentException("The preferences folder must be named.", nameof(folder));
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + BackupSuffix;
        TempPath = FilePath + TempSuffix;
        _files = files ?? DiskFileSystem.Instance;
        _log = log;
        _files.CreateFolder(Folder);
        Load();
    }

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

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string? GetString(string key) => _values.TryGetValue(key, out var v) ? v.Text : null;

    public string GetString(string key, string fallback) => _values.TryGetValue(key, out var v) ? v.Text : fallback;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (!IsWellFormed(key) || !IsWellFormed(value))
            throw new ArgumentException($"Preferences key '{key}' or its value is not well-formed text (a lone surrogate).");
        _values[key] = new StoredValue(value);
        HasUnsavedChanges = true;
    }

    /// <summary>
    /// Sets a value from characters the caller keeps in a buffer of its own. The store copies them into a
    /// buffer it reuses for that key, so a value that changes on every save costs no new string; a value
    /// equal to the one held changes nothing. Returns whether the value changed.
    /// </summary>
    public bool SetString(string key, ReadOnlySpan<char> value)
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

    public bool DeleteKey(string key)
    {
        if (!_values.Remove(key)) return false;
        HasUnsavedChanges = true;
        return true;
    }

    /// <summary>Writes every value to disk now. Throws (and changes no file on disk) when the disk refuses.</summary>
    public void PersistNow()
    {
        long generation = _generation + 1;
        _sorted.Clear();
        foreach (var pair in _values) _sorted.Add(new(pair.Key, pair.Value.Chars));
        _sorted.Sort(OrdinalKeyOrder);
        _files.WriteAndFlush(TempPath, _fileWriter.Write(generation, _sorted));
        if (_files.FileExists(FilePath)) _files.Move(FilePath, BackupPath);
        _files.Move(TempPath, FilePath);
        _files.FlushFolder(Folder);
        _generation = generation;
        HasUnsavedChanges = false;
    }

    /// <summary>
    /// Persists changes not yet written, as a program does on its way out; a disk that refuses is logged,
    /// not thrown, since there is nobody left to tell.
    /// </summary>
    public void PersistUnsavedChanges()
    {
        if (!HasUnsavedChanges) return;
        try
        {
            PersistNow();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Preferences: could not write {FilePath} on the way out: {e.Message}");
        }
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
                SetAside(path, problem);
                continue;
            }
            if (bestPath is null || contents.Generation > best.Generation) { best = contents; bestPath = path; }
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

    private void SetAside(string path, string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + SetAsideMarker + stamp;
        for (int n = 2; _files.FileExists(target); n++) target = path + SetAsideMarker + stamp + "-" + n;
        try
        {
            _files.Move(path, target);
            _log?.Warning($"Preferences: '{Path.GetFileName(path)}' is damaged ({problem}); kept it as '{Path.GetFileName(target)}' and used the newest intact copy.");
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

    /// <summary>Releases the reused file writer; the values in memory are not persisted by this.</summary>
    public void Dispose() => _fileWriter.Dispose();
}
