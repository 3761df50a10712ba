using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tallyfoss.Engine.Storage;

/// <summary>
/// Reads files the game owns without trusting what sits at their path: a pipe there would block the
/// start until something writes to it, and a link to a device could be read forever. Only regular
/// files are read, and only up to a size.
/// </summary>
public static class RegularFile
{
    private const int O_RDONLY = 0, O_NONBLOCK_LINUX = 0x800, O_NONBLOCK_MAC = 0x4, O_CLOEXEC_LINUX = 0x80000, O_CLOEXEC_MAC = 0x1000000;

    /// <summary>All bytes of the file; throws <see cref="IOException"/> when it is not a regular file or is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        using var stream = Open(path);
        if (!stream.CanSeek) throw new IOException("not a regular file");
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            int n = stream.Read(chunk, 0, chunk.Length);
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
            // a device behind a link reports a length of 0 and never ends: the cap stops it too
            if (buffer.Length > maxBytes) throw new IOException($"larger than {maxBytes / (1024 * 1024)} MB, or not a regular file");
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// The file's text (UTF-8, a byte-order mark dropped), read as <see cref="ReadAll"/> reads it: only a regular
    /// file, only up to <paramref name="maxBytes"/>.
    /// </summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAll(path, maxBytes);
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        return System.Text.Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>A stream over a regular file for reading as it goes (a pipe is refused; a device reports a length of 0).</summary>
    public static FileStream OpenRead(string path)
    {
        var stream = Open(path);
        if (stream.CanSeek) return stream;
        stream.Dispose();
        throw new IOException("not a regular file");
    }

    /// <summary>
    /// Whether something stands at the path (a link followed) that is neither a regular file nor a folder: a pipe, a
    /// socket or a device, which a save must not replace nor a read wait on. False when nothing is there or it cannot be told.
    /// </summary>
    public static bool IsSpecial(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var buffer = new byte[256];
        try
        {
            if (statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        // struct statx has the same layout on every Linux: stx_mode is the 16 bits at byte 28
        int type = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return type != 0x8000 && type != 0x4000;
    }

    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 1;

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    private static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        // without O_NONBLOCK, opening a pipe waits for a writer
        int flags = O_RDONLY | (OperatingSystem.IsMacOS() ? O_NONBLOCK_MAC | O_CLOEXEC_MAC : O_NONBLOCK_LINUX | O_CLOEXEC_LINUX);
        int fd = open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // ENOENT: the file is not there (first run)
            if (errno == 2) throw new FileNotFoundException("no such file", path);
            throw new IOException($"cannot open {path} (errno {errno})");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
