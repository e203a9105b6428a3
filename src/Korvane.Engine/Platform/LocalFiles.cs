using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Korvane.Engine;

/// <summary>
/// File operations that a reader of the player's own files needs and the base library lacks: opening a file
/// for reading only when it is a regular file (a pipe or a device in its place would block or never end), and
/// flushing a folder so a rename done in it survives a power cut, and resolving the links along a path. These
/// go to the system directly; where it lacks them they fall back to what the base library offers.
/// </summary>
public static class LocalFiles
{
    private const int OpenReadOnly = 0;
    private const int OpenNonBlocking = 0x800;
    private const int OpenDirectory = 0x10000;
    private const int OpenCloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1;
    private const uint WantSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int Interrupted = 4;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;
    private const int FolderType = 0x4000;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>
    /// Opens an existing file for reading. Throws <see cref="IOException"/> when the path names something other
    /// than a regular file (a FIFO, socket or device), without waiting on it.
    /// </summary>
    public static FileStream OpenRegularForRead(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Non-blocking, so that opening a FIFO returns at once instead of waiting for a writer.
        var fd = open(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        if (fd < 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var status = new byte[256];
            if (statx(fd, "", EmptyPath, WantType, status) != 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
            var mode = BitConverter.ToUInt16(status, ModeOffset);
            if ((mode & TypeMask) != RegularType) throw new IOException("'" + path + "' is not a regular file.");
            return new FileStream(handle, FileAccess.Read);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads a whole regular file (see <see cref="OpenRegularForRead"/>). On Linux this takes four calls to the
    /// system (open, status, read, close) where a file stream takes about twice as many (it also locks and
    /// checks the file twice), which is most of the cost of reading the many small files a scene is made of.
    /// </summary>
    public static byte[] ReadAllBytes(string path) => Read(path, missingIsNull: false)!;

    /// <summary>
    /// As <see cref="ReadAllBytes"/>, but null where <see cref="File.Exists"/> would be false (nothing there, or
    /// a folder), so a reader that would check first and then read asks the system once less.
    /// </summary>
    public static byte[]? TryReadAllBytes(string path) => Read(path, missingIsNull: true);

    private static byte[]? Read(string path, bool missingIsNull)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
        {
            if (missingIsNull && !File.Exists(path)) return null;
            using var stream = OpenRegularForRead(path);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        var fd = open(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (missingIsNull && errno is NoSuchFile or NotAFolder) return null;
            throw ErrorFor(path, errno);
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var status = new byte[256];
        if (statx(fd, "", EmptyPath, WantType | WantSize, status) != 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        var type = BitConverter.ToUInt16(status, ModeOffset) & TypeMask;
        if (missingIsNull && type == FolderType) return null;
        if (type != RegularType) throw new IOException("'" + path + "' is not a regular file.");
        var size = BitConverter.ToInt64(status, SizeOffset);
        if (size > Array.MaxLength) throw new IOException("'" + path + "' is too large to read at once.");
        // A file that says it is empty may still hold something (some file systems do not know sizes): read to the end.
        var buffer = new byte[size > 0 ? size : 4096];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (size > 0) break;
                if (buffer.Length == Array.MaxLength) throw new IOException("'" + path + "' is too large to read at once.");
                Array.Resize(ref buffer, (int)Math.Min(2L * buffer.Length, Array.MaxLength));
            }
            var read = LocalFiles.read(fd, ref buffer[total], buffer.Length - total);
            if (read < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == Interrupted) continue;
                throw new IOException("Could not read '" + path + "': " + Marshal.GetPInvokeErrorMessage(errno) + ".");
            }
            if (read == 0) break;
            total += (int)read;
        }
        if (total < buffer.Length) Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>Reads a whole regular file as text in the given encoding (see <see cref="OpenRegularForRead"/>).</summary>
    public static string ReadAllText(string path, System.Text.Encoding encoding)
    {
        using var stream = OpenRegularForRead(path);
        using var reader = new StreamReader(stream, encoding, detectEncodingFromByteOrderMarks: false);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so that a file just renamed into it stays renamed after a power cut.
    /// Does nothing where folders cannot be flushed; a failure is an <see cref="IOException"/>.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (!OperatingSystem.IsLinux()) return;
        var fd = open(folder, OpenReadOnly | OpenDirectory | OpenCloseOnExec);
        if (fd < 0) throw ErrorFor(folder, Marshal.GetLastPInvokeError());
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (fsync(fd) != 0) throw ErrorFor(folder, Marshal.GetLastPInvokeError());
    }

    /// <summary>
    /// The absolute path with every symbolic link along it resolved, or null when it does not exist. Where the
    /// system cannot tell, the full path as it is.
    /// </summary>
    public static string? ResolveLinks(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains('\0')) return null;
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows()) return File.Exists(full) || Directory.Exists(full) ? full : null;
        var resolved = realpath(full, IntPtr.Zero);
        if (resolved == IntPtr.Zero) return null;
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            free(resolved);
        }
    }

    private static IOException ErrorFor(string path, int errno) =>
        errno == 2 ? new FileNotFoundException("'" + path + "' does not exist.", path)
            : new IOException("Could not open '" + path + "': " + Marshal.GetPInvokeErrorMessage(errno) + ".");

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern nint read(int fd, ref byte buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr pointer);
}
