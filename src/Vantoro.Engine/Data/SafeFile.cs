using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Vantoro.Engine.Data;

/// <summary>
/// A file that is not one the game can take in: not a regular file (a named pipe, a device such as
/// /dev/zero, a folder), or larger than the reader's cap. An <see cref="IOException"/>, so callers
/// that already handle a failed read handle this one too.
/// </summary>
public sealed class UnsafeFileException(string message) : IOException(message);

/// <summary>
/// Reads the files the game takes from outside (saves and their backups, settings, scripts,
/// replays) as untrusted input: only a regular file is read, its size is checked against the
/// caller's cap before a byte is read (and the read stops at the cap in case it grows meanwhile),
/// and opening never blocks, so a named pipe in a file's place can't hang the game and a device
/// such as /dev/zero can't fill the memory.
/// <para>
/// On Linux the file is opened without blocking and its type is asked of the open file itself, so
/// nothing can be swapped in between the check and the read. Elsewhere the type is asked of the
/// path first (Windows has no named pipes among files; other systems open without blocking too).
/// </para>
/// </summary>
public static class SafeFile
{
    /// <summary>All of a regular file's bytes. Throws <see cref="FileNotFoundException"/> when it is missing, <see cref="UnauthorizedAccessException"/> when it may not be read, <see cref="UnsafeFileException"/> when it is no regular file or too large.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var stream = Open(path, maxBytes);
        return ReadCapped(stream, path, maxBytes);
    }

    /// <summary>A regular file's text (UTF-8 unless it starts with another byte-order mark).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Replaces a file so that neither it nor its backup is ever missing or half written. The new
    /// bytes go under <paramref name="tempPath"/>, flushed to the disk; the file as it was becomes
    /// the backup, written under a temp name of its own and renamed into place (a rename replaces
    /// the old backup in one step, so from the first write on there is always a backup; the first
    /// write has no older file, and its backup holds the new bytes); then the temp takes the
    /// file's name. A failure leaves the temp files for the caller to clear.
    /// </summary>
    public static void ReplaceKeepingBackup(string path, string tempPath, string backupPath, string backupTempPath, byte[] bytes, long maxBytes)
    {
        WriteFlushed(tempPath, bytes);
        byte[] previous = bytes;
        if (File.Exists(path))
        {
            try { previous = ReadAllBytes(path, maxBytes); }
            catch (FileNotFoundException) { }
        }
        WriteFlushed(backupTempPath, previous);
        File.Move(backupTempPath, backupPath, overwrite: true);
        File.Move(tempPath, path, overwrite: true);
    }

    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        file.Write(bytes);
        file.Flush(flushToDisk: true);
    }

    /// <summary>True when something is there under that name (a file of any kind; not a folder).</summary>
    public static bool Exists(string path) => File.Exists(path);

    /// <summary>A size for messages: "4 MiB", "512 KiB", "100 bytes".</summary>
    public static string Size(long bytes) =>
        bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0 ? $"{bytes / (1024 * 1024)} MiB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes / 1024} KiB"
        : $"{bytes} bytes";

    private static byte[] ReadCapped(Stream stream, string path, long maxBytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes) throw TooLarge(path, maxBytes);
        }
        return buffer.ToArray();
    }

    private static UnsafeFileException TooLarge(string path, long maxBytes) =>
        new($"{Path.GetFileName(path)} is larger than {Size(maxBytes)}, more than such a file can hold");

    private static UnsafeFileException NotRegular(string path, string kind) =>
        new($"{Path.GetFileName(path)} is {kind}, not a regular file");

    private static Stream Open(string path, long maxBytes)
    {
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) throw NotRegular(path, "a folder");
            if (!info.Exists) throw new FileNotFoundException($"Could not find file '{path}'", path);
            if ((info.Attributes & FileAttributes.Device) != 0) throw NotRegular(path, "a device");
            if (info.Length > maxBytes) throw TooLarge(path, maxBytes);
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        }

        var fd = Native.open(path, Native.ReadOnlyNonBlocking);
        if (fd < 0) throw ErrorFor(Marshal.GetLastPInvokeError(), path);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (OperatingSystem.IsLinux() && Native.TypeAndSize(fd) is var (type, size))
            {
                if (type != Native.Regular) throw NotRegular(path, Native.Describe(type));
                if (size > maxBytes) throw TooLarge(path, maxBytes);
            }
            else if (Directory.Exists(path)) throw NotRegular(path, "a folder");
            // A regular file ignores the non-blocking flag; anything else read here ends at once
            // or fails at once instead of waiting for a writer.
            return new FileStream(handle, FileAccess.Read, 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception ErrorFor(int errno, string path) => errno switch
    {
        Native.ENOENT => new FileNotFoundException($"Could not find file '{path}'", path),
        Native.ENOTDIR => new DirectoryNotFoundException($"Could not find a part of the path '{path}'"),
        Native.EACCES or Native.EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        Native.EISDIR => NotRegular(path, "a folder"),
        _ => new IOException($"{Path.GetFileName(path)} could not be opened (error {errno})"),
    };

    /// <summary>The C library's calls, for the two things .NET doesn't offer: opening without blocking and the type of an open file.</summary>
    private static class Native
    {
        public const int ENOENT = 2, EPERM = 1, EACCES = 13, ENOTDIR = 20, EISDIR = 21;
        // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC (their values differ between Linux and the BSDs)
        public static readonly int ReadOnlyNonBlocking = OperatingSystem.IsLinux() ? 0x800 | 0x100 | 0x80000 : 0x4 | 0x20000 | 0x1000000;

        public const int TypeMask = 0xF000, Regular = 0x8000, Folder = 0x4000, Pipe = 0x1000, CharDevice = 0x2000, BlockDevice = 0x6000, Socket = 0xC000;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        // statx's buffer is laid out alike on every Linux architecture, unlike stat's.
        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

        private const int AtEmptyPath = 0x1000;
        private const uint WantTypeAndSize = 0x1 | 0x200;

        /// <summary>The file type bits and the size of an open file; null when the call isn't there (an old C library).</summary>
        public static (int type, long size)? TypeAndSize(int fd)
        {
            var buffer = new byte[256];
            try
            {
                if (statx(fd, "", AtEmptyPath, WantTypeAndSize, buffer) != 0) return null;
            }
            catch (EntryPointNotFoundException) { return null; }
            var mode = BitConverter.ToUInt16(buffer, 28);
            var size = BitConverter.ToInt64(buffer, 40);
            return (mode & TypeMask, size);
        }

        public static string Describe(int type) => type switch
        {
            Pipe => "a named pipe",
            CharDevice or BlockDevice => "a device",
            Folder => "a folder",
            Socket => "a socket",
            _ => "a special file",
        };
    }

    /// <summary>
    /// Keeps an unreadable file (or folder) for a person to look at instead of deleting it: moved or
    /// copied to <paramref name="stem"/>, or to the stem and "-1", "-2"... when that name is taken, so
    /// an earlier kept copy is never overwritten. Returns where it went, or null when it could not be
    /// kept aside (it is then left where it was).
    /// </summary>
    public static string? KeepAside(string path, string stem, bool move) => KeepAside(path, stem, move, out _);

    /// <param name="failure">Why it could not be kept aside, when it could not.</param>
    public static string? KeepAside(string path, string stem, bool move, out Exception? failure)
    {
        failure = null;
        var target = stem;
        for (var i = 1; File.Exists(target) || Directory.Exists(target); i++) target = $"{stem}-{i}";
        try
        {
            if (move && Directory.Exists(path)) Directory.Move(path, target);
            else if (move) File.Move(path, target);
            else File.Copy(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e; return null; }
    }
}
