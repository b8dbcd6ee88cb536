/*
 * Checks saving pictures into a folder: the reason given when the disk refuses, the cleaning up
 * afterwards, and the choice of file names. The tests work on real temporary folders; refusals
 * come from a disk that leaves a partial file and then throws.
 */
using Wreckway.Platform.Storage;
using Xunit;

namespace Wreckway.Platform.Tests.Storage;

public sealed class PictureFolderTests
{
    /// <summary>The real disk, but every write refused with the given failure.</summary>
    private sealed class RefusingDisk(Exception failure) : DiskFileSystem
    {
        public override void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
        {
            // Leaves up to three bytes on disk before failing, so there is a partial file for Save
            // to remove. The four-byte picture below is cut to three.
            File.WriteAllBytes(path, bytes[..Math.Min(3, bytes.Length)].ToArray());
            throw failure;
        }
    }

    /// <summary>
    /// The I/O errors are built from a message alone, so only their text separates a full disk from
    /// a read-only one.
    /// </summary>
    public static TheoryData<string, Exception, string> Refusals => new()
    {
        { "full", new IOException("Cannot write '/x': No space left on device (errno 28)."), "the disk is full" },
        { "read-only", new UnauthorizedAccessException("Access to the path is denied."), "the folder cannot be written to" },
        { "read-only file system", new IOException("Cannot create '/x': Read-only file system (errno 30)."), "the folder cannot be written to" },
        { "anything else", new IOException("Input/output error"), "the picture could not be written" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusing_disk_says_why_and_leaves_no_file_behind_nor_touches_the_others(string name, Exception failure, string reason)
    {
        using var temp = new TempFolder();
        string keep = Path.Combine(temp.Path, "level-01-keep.png");
        File.WriteAllBytes(keep, new byte[] { 1, 2, 3 });
        var folder = new PictureFolder(temp.Path, new RefusingDisk(failure));
        var result = folder.Save("level-01-now", ".png", new byte[] { 9, 9, 9, 9 });
        Assert.False(result.Saved, name);
        Assert.Equal(reason, result.Problem);
        // Lists the whole folder, so a leftover under a temporary name would fail too.
        Assert.Equal(new[] { "level-01-keep.png" }, Directory.GetFiles(temp.Path).Select(Path.GetFileName));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(keep));
    }

    [Fact]
    public void Pictures_get_names_of_their_own_inside_the_folder()
    {
        using var temp = new TempFolder();
        // The subfolder does not exist yet, so the first Save has to create it.
        var folder = new PictureFolder(Path.Combine(temp.Path, "photos"));
        var first = folder.Save("level-03-2026", ".png", new byte[] { 1 });
        var second = folder.Save("level-03-2026", ".png", new byte[] { 2 });
        // The name tries to climb two folders up; the picture must still land directly in the
        // photos folder.
        var sneaky = folder.Save("../../outside", ".png", new byte[] { 3 });
        Assert.True(first.Saved && second.Saved && sneaky.Saved);
        Assert.Equal("level-03-2026.png", Path.GetFileName(first.Path));
        Assert.Equal("level-03-2026-2.png", Path.GetFileName(second.Path));
        Assert.Equal(Path.Combine(temp.Path, "photos"), Path.GetDirectoryName(sneaky.Path));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(second.Path!));
        // Three files for three saves shows that none replaced another.
        Assert.Equal(3, Directory.GetFiles(Path.Combine(temp.Path, "photos")).Length);
    }
}
