using System.Runtime.InteropServices;

namespace Tallyfoss.Engine.Storage;

/// <summary>
/// Forces a directory's entries to disk (fsync of the directory), so a rename into it survives a power
/// loss. Best effort: a file system that cannot sync directories is not an error.
/// </summary>
public static class DirectorySync
{
    /// <summary>Directories synced this run (tests check the save path reaches here).</summary>
    public static int Count => s_count;

    private static int s_count;

    public static void Flush(string directory)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS journals renames; directories cannot be opened for sync there
        int fd = open(directory, 0 /* O_RDONLY */);
        if (fd < 0) return;
        try
        {
            fsync(fd);
            Interlocked.Increment(ref s_count);
        }
        finally
        {
            close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
