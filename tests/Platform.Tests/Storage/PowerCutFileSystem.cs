using Wreckway.Platform.Storage;

namespace Wreckway.Platform.Tests.Storage;

/// <summary>
/// A disk in memory that can lose power. A file's bytes are durable once written and flushed; a rename
/// is durable only after its folder is flushed. <see cref="CutAfter"/> operations in, the power goes:
/// the operation under way is lost (a write then leaves the first half of its bytes, or nothing, as
/// <see cref="TearTheWrite"/> says), and <see cref="AfterCut"/> gives the disk as it comes back, with
/// the first <c>keptRenames</c> renames not yet flushed surviving (a journal keeps them in order).
/// </summary>
internal sealed class PowerCutFileSystem : IStorageFileSystem
{
    private readonly Dictionary<string, byte[]> _durable;      // names and bytes as the last folder flush left them
    private readonly Dictionary<string, byte[]> _now;          // what a reader sees now
    private readonly List<(string From, string To)> _pendingRenames = new();
    private readonly Dictionary<string, byte[]> _unflushedCreates = new();
    private int _operations;

    public PowerCutFileSystem(Dictionary<string, byte[]>? image = null)
    {
        _durable = image is null ? new() : new(image);
        _now = new(_durable);
    }

    public int CutAfter { get; set; } = int.MaxValue;
    public bool TearTheWrite { get; set; }
    public int Operations => _operations;
    public bool PowerIsOff { get; private set; }

    private void Operation()
    {
        if (PowerIsOff) throw new PowerCut();
        if (_operations++ == CutAfter) { PowerIsOff = true; throw new PowerCut(); }
    }

    public bool FileExists(string path) => _now.ContainsKey(path);

    public byte[] ReadAllBytes(string path) => _now.TryGetValue(path, out var b) ? b.ToArray() : throw new FileNotFoundException(path);

    public void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
    {
        if (_operations == CutAfter && TearTheWrite && !PowerIsOff)
        {
            // The power went in the middle of the write: half the bytes reached the disk under the new name.
            var half = bytes[..(bytes.Length / 2)].ToArray();
            _now[path] = half;
            _unflushedCreates[path] = half;
        }
        Operation();
        var data = bytes.ToArray();
        _now[path] = data;
        // The bytes are flushed; the name is new in the folder until the folder is flushed, but a
        // file created in place (same name as before) keeps its name.
        if (_durable.ContainsKey(path)) _durable[path] = data;
        else _unflushedCreates[path] = data;
    }

    public void Move(string from, string destination)
    {
        Operation();
        if (!_now.Remove(from, out var data)) throw new FileNotFoundException(from);
        _now[destination] = data;
        _pendingRenames.Add((from, destination));
    }

    public void FlushFolder(string folder)
    {
        Operation();
        _durable.Clear();
        foreach (var pair in _now) _durable[pair.Key] = pair.Value;
        _pendingRenames.Clear();
        _unflushedCreates.Clear();
    }

    public void CreateFolder(string folder) { }

    public void Delete(string path)
    {
        Operation();
        _now.Remove(path);
        _durable.Remove(path);
    }

    public string[] FilesMatching(string folder, string pattern)
    {
        string[] parts = Path.GetFileName(pattern).Split('*');
        var found = new List<string>();
        foreach (var name in _now.Keys)
        {
            string file = Path.GetFileName(name);
            int at = 0;
            bool ok = file.StartsWith(parts[0], StringComparison.Ordinal);
            if (ok) at = parts[0].Length;
            for (int i = 1; ok && i < parts.Length; i++)
            {
                int next = file.IndexOf(parts[i], at, StringComparison.Ordinal);
                ok = next >= 0;
                at = next + parts[i].Length;
            }
            if (ok && Path.GetDirectoryName(name) == folder) found.Add(name);
        }
        return found.ToArray();
    }

    /// <summary>The disk after the cut, with the first <paramref name="keptRenames"/> unflushed renames surviving.</summary>
    public Dictionary<string, byte[]> AfterCut(int keptRenames, bool keepUnflushedCreates)
    {
        var image = new Dictionary<string, byte[]>(_durable);
        if (keepUnflushedCreates) foreach (var pair in _unflushedCreates) image[pair.Key] = pair.Value;
        for (int i = 0; i < Math.Min(keptRenames, _pendingRenames.Count); i++)
        {
            var (from, to) = _pendingRenames[i];
            if (image.Remove(from, out var data)) image[to] = data;
        }
        return image;
    }

    public int PendingRenames => _pendingRenames.Count;

    public sealed class PowerCut : Exception { }
}
