using System.Globalization;

namespace Wreckway.Platform.Storage;

/// <summary>What became of a picture that was to be saved.</summary>
public readonly record struct PictureSaveResult(bool Saved, string? Path, string? Problem)
{
    public static PictureSaveResult Done(string path) => new(true, path, null);
    public static PictureSaveResult Failed(string problem) => new(false, null, problem);
}

/// <summary>
/// A folder of pictures the player keeps (the photos taken at the finish). A picture is written under a
/// name of its own, never over another: a name already taken gets "-2", "-3"... It goes to a temporary
/// file first, flushed, then renamed into place, so a full or read-only disk leaves nothing half-written
/// and touches no other file; the failure comes back as a short reason for the player.
/// </summary>
public sealed class PictureFolder
{
    private const string TempSuffix = ".tmp";
    private readonly IStorageFileSystem _files;

    public PictureFolder(string folder, IStorageFileSystem? files = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = folder;
        _files = files ?? new DiskFileSystem();
    }

    public string Folder { get; }

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="baseName"/> with <paramref name="extension"/> (".png").</summary>
    public PictureSaveResult Save(string baseName, string extension, ReadOnlySpan<byte> bytes)
    {
        string name = SafeName(baseName);
        string? temp = null;
        try
        {
            _files.CreateFolder(Folder);
            string path = Path.Combine(Folder, name + extension);
            for (int n = 2; _files.FileExists(path); n++)
                path = Path.Combine(Folder, name + "-" + n.ToString(CultureInfo.InvariantCulture) + extension);
            temp = path + TempSuffix;
            _files.WriteAndFlush(temp, bytes);
            _files.Move(temp, path);
            temp = null;
            _files.FlushFolder(Folder);
            return PictureSaveResult.Done(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (temp is not null) TryDelete(temp);
            return PictureSaveResult.Failed(Reason(e));
        }
    }

    private void TryDelete(string path)
    {
        try { _files.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The player's words for what went wrong.</summary>
    internal static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException) return "the folder cannot be written to";
        string message = e.Message;
        if (message.Contains("No space left", StringComparison.OrdinalIgnoreCase) || message.Contains("disk full", StringComparison.OrdinalIgnoreCase)
            || message.Contains("not enough space", StringComparison.OrdinalIgnoreCase) || (e.HResult & 0xFFFF) == 0x70)
            return "the disk is full";
        if (message.Contains("Read-only", StringComparison.OrdinalIgnoreCase) || message.Contains("Permission denied", StringComparison.OrdinalIgnoreCase))
            return "the folder cannot be written to";
        return "the picture could not be written";
    }

    /// <summary>Letters, digits, '-' and '_' only: a name never leaves the folder or trips the file system.</summary>
    private static string SafeName(string baseName)
    {
        Span<char> buffer = stackalloc char[Math.Min(baseName.Length, 80)];
        int count = 0;
        foreach (char c in baseName)
        {
            if (count == buffer.Length) break;
            buffer[count++] = char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '-';
        }
        return count == 0 ? "picture" : new string(buffer[..count]);
    }
}
