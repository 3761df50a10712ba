using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tallyfoss.Engine.Storage;

/// <summary>
/// One running copy of the game per data folder. Every copy keeps the whole settings file in memory and
/// writes it back whole, so two copies on one folder would each overwrite what the other earned. The
/// first copy holds an exclusive advisory lock on <c>running.lock</c> for as long as it runs (the kernel
/// lets go of it when the process ends, however it ends) and writes its process id there; a second copy
/// cannot take the lock and does not start.
/// <para>
/// A second copy may ask the running one to come forward by creating <c>raise-window</c> beside the
/// lock: a running window takes the file away and raises itself, so the second copy knows it was seen.
/// </para>
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "running.lock";
    public const string RaiseRequestName = "raise-window";

    private const int LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11;
    private const int O_RDWR = 2, O_CREAT_LINUX = 0x40, O_CLOEXEC_LINUX = 0x80000, O_CREAT_MAC = 0x200, O_CLOEXEC_MAC = 0x1000000;

    private FileStream? _stream;

    private DataFolderLock(string directory, FileStream stream)
    {
        Directory = directory;
        _stream = stream;
    }

    public string Directory { get; }

    /// <summary>The file a second copy creates to ask the running window to come forward.</summary>
    public static string RaiseRequestPath(string directory) => Path.Combine(directory, RaiseRequestName);

    /// <summary>
    /// Takes the folder for this process. Returns the lock, or null with the running copy's process id
    /// (0 when unknown) when another copy holds it. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the lock file cannot be made at all.
    /// </summary>
    public static DataFolderLock? TryAcquire(string directory, out int holder)
    {
        holder = 0;
        directory = Path.GetFullPath(directory);
        System.IO.Directory.CreateDirectory(directory);
        string path = Path.Combine(directory, LockFileName);
        FileStream stream;
        if (OperatingSystem.IsWindows())
        {
            // Windows refuses a second open of a file shared with no one
            try { stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read); }
            catch (IOException) { holder = ReadHolder(path); return null; }
        }
        else
        {
            // opened by hand: the runtime's own locking of FileStreams can be switched off by a variable
            int flags = O_RDWR | (OperatingSystem.IsMacOS() ? O_CREAT_MAC | O_CLOEXEC_MAC : O_CREAT_LINUX | O_CLOEXEC_LINUX);
            int fd = open(path, flags, 0x1A4 /* 0644 */);
            if (fd < 0) throw new IOException($"cannot open {path} (errno {Marshal.GetLastPInvokeError()})");
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (flock(fd, LOCK_EX | LOCK_NB) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                handle.Dispose();
                // EWOULDBLOCK on Linux, 35 (EAGAIN) on macOS: another copy holds it
                if (errno == EWOULDBLOCK || errno == 35) { holder = ReadHolder(path); return null; }
                throw new IOException($"cannot lock {path} (errno {errno})");
            }
            stream = new FileStream(handle, FileAccess.ReadWrite, 1);
        }
        try
        {
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException)
        {
            // the id only names the copy in the second one's message; the lock is what counts
        }
        // a request left by a copy started while none ran is stale
        try { File.Delete(RaiseRequestPath(directory)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return new DataFolderLock(directory, stream);
    }

    /// <summary>
    /// Asks the copy holding <paramref name="directory"/> to bring its window forward and waits up to
    /// <paramref name="wait"/> for it to answer. True when a window took the request.
    /// </summary>
    public static bool AskToComeForward(string directory, TimeSpan wait)
    {
        string request = RaiseRequestPath(Path.GetFullPath(directory));
        try { File.WriteAllText(request, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var until = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < until)
        {
            if (!File.Exists(request)) return true;
            Thread.Sleep(50);
        }
        // a headless copy never takes it: leave nothing behind
        try { File.Delete(request); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }

    /// <summary>True once when a second copy has asked this one to come forward (the request is taken away).</summary>
    public static bool TakeRaiseRequest(string directory)
    {
        string request = RaiseRequestPath(directory);
        if (!File.Exists(request)) return false;
        try { File.Delete(request); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static int ReadHolder(string path)
    {
        try
        {
            var text = System.Text.Encoding.ASCII.GetString(RegularFile.ReadAll(path, 64)).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
    }

    public void Dispose()
    {
        // the file stays: deleting it would let a third copy lock a new file while a second still holds the old one
        _stream?.Dispose();
        _stream = null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}
