namespace Wreckway.Platform.Storage;

/// <summary>
/// The few file operations the preferences store makes. The store calls them in a fixed order when it
/// persists, so a test can swap in a file system that stops between any two of them.
/// </summary>
public interface IStorageFileSystem
{
    bool FileExists(string path);
    byte[] ReadAllBytes(string path);
    /// <summary>Creates or replaces the file and flushes its bytes to the disk before returning.</summary>
    void WriteAndFlush(string path, ReadOnlySpan<byte> bytes);
    /// <summary>Renames, replacing the destination in one step.</summary>
    void Move(string from, string destination);
    /// <summary>Makes the folder's own entries (renames) durable.</summary>
    void FlushFolder(string folder);
    void CreateFolder(string folder);
    /// <summary>Removes a file; a missing file is no error.</summary>
    void Delete(string path) => File.Delete(path);
    /// <summary>The files of a folder whose names match a pattern with '*'.</summary>
    string[] FilesMatching(string folder, string pattern) => Directory.GetFiles(folder, pattern);
}
