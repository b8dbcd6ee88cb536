using System.Runtime.InteropServices;

namespace Wreckway.Platform.Storage;

/// <summary>
/// The real disk. Renames and file data are flushed explicitly: .NET's own calls flush nothing on Linux.
/// Each store has its own, since it remembers the last file name it encoded.
/// </summary>
public class DiskFileSystem : IStorageFileSystem
{
    public virtual bool FileExists(string path) => File.Exists(path);

    public virtual byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public virtual void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
    {
        if (OperatingSystem.IsLinux()) { WriteAndFlushLinux(path, bytes); return; }
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    // The game persists after every payout: straight system calls write and flush the file without the
    // objects a FileStream brings along, and fdatasync skips the timestamps that fsync would also flush
    // (the file's size, which a reader needs, is flushed either way).
    private void WriteAndFlushLinux(string path, ReadOnlySpan<byte> bytes)
    {
        byte[] name = NativePath(path);
        int fd;
        unsafe
        {
            fixed (byte* p = name)
                do fd = Posix.open(p, Posix.O_WRONLY | Posix.O_CREAT | Posix.O_TRUNC | Posix.O_CLOEXEC, 0x1B6 /* 0666, less the umask */);
                while (fd < 0 && Marshal.GetLastPInvokeError() == Posix.EINTR);
        }
        if (fd < 0) throw Failure("create", path);
        try
        {
            while (!bytes.IsEmpty)
            {
                nint written;
                unsafe
                {
                    fixed (byte* p = bytes) written = Posix.write(fd, p, (nuint)bytes.Length);
                }
                if (written < 0)
                {
                    if (Marshal.GetLastPInvokeError() == Posix.EINTR) continue;
                    throw Failure("write", path);
                }
                bytes = bytes[(int)written..];
            }
            if (Posix.fdatasync(fd) != 0) throw Failure("flush", path);
        }
        catch
        {
            _ = Posix.close(fd); // the write already failed; that error is the one to report
            throw;
        }
        // A close can still report a failed write-back (on a network folder, say): the file is then not safe.
        if (Posix.close(fd) != 0) throw Failure("close", path);
    }

    private static IOException Failure(string what, string path)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"Cannot {what} '{path}': {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno}).");
    }

    // The store writes the same temporary file every time: its name is encoded once. Name and bytes sit in
    // one object, so that a store on another thread can only ever replace the pair, never mix two.
    private sealed record NativeName(string Path, byte[] Bytes);
    private NativeName? _lastName;

    private byte[] NativePath(string path)
    {
        var last = _lastName;
        if (last is not null && string.Equals(last.Path, path, StringComparison.Ordinal)) return last.Bytes;
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(path) + 1];
        System.Text.Encoding.UTF8.GetBytes(path, bytes);
        _lastName = new NativeName(path, bytes);
        return bytes;
    }

    public virtual void Move(string from, string destination) => File.Move(from, destination, overwrite: true);

    public virtual void CreateFolder(string folder) => Directory.CreateDirectory(folder);

    public virtual void FlushFolder(string folder)
    {
        // Windows journals renames itself and cannot open a folder as a file; elsewhere fsync the folder.
        if (OperatingSystem.IsWindows()) return;
        int fd = Posix.open(folder, 0 /* O_RDONLY */);
        if (fd < 0) throw new IOException($"Cannot open folder '{folder}' to flush it (errno {Marshal.GetLastPInvokeError()}).");
        try
        {
            if (Posix.fsync(fd) != 0)
                throw new IOException($"Cannot flush folder '{folder}' (errno {Marshal.GetLastPInvokeError()}).");
        }
        finally
        {
            // The folder was only read; the fsync above already said whether the rename is durable.
            _ = Posix.close(fd);
        }
    }

    private static unsafe class Posix
    {
        // Linux's values (the only system the direct write path runs on).
        internal const int O_WRONLY = 0x1, O_CREAT = 0x40, O_TRUNC = 0x200, O_CLOEXEC = 0x80000;
        internal const int EINTR = 4;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        internal static extern int open(byte* path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        internal static extern nint write(int fd, byte* buffer, nuint count);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fdatasync(int fd);

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        internal static extern int close(int fd);
    }
}
