using System.Diagnostics;

namespace Tallyfoss.Engine.Tests.Storage;

/// <summary>
/// A small tmpfs mounted for one test, to run a disk out of space for real. Needs root (and a system
/// that lets it mount); <see cref="DiskFullFactAttribute"/> skips the test elsewhere.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    public SmallDisk(int kilobytes = 64)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tallyfoss-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (!Mount(Path, kilobytes)) throw new InvalidOperationException($"cannot mount a tmpfs on {Path}");
    }

    public string Path { get; }

    /// <summary>Takes every free byte with a filler file; <see cref="Free"/> gives them back.</summary>
    public void Fill()
    {
        // unbuffered, so nothing is left to fail on close
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        foreach (int size in new[] { 4096, 1 })
        {
            var block = new byte[size];
            try { while (true) filler.Write(block); }
            catch (IOException) { }
        }
    }

    public void Free() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void Dispose()
    {
        Run("umount", Path);
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }

    private static readonly Lazy<bool> s_canMount = new(() =>
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        var probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tallyfoss-mount-probe-" + Environment.ProcessId);
        Directory.CreateDirectory(probe);
        bool ok = Mount(probe, 16);
        if (ok) Run("umount", probe);
        Directory.Delete(probe, true);
        return ok;
    });

    /// <summary>True when this process can mount a tmpfs (root on Linux, with the right to mount).</summary>
    public static bool CanMount => s_canMount.Value;

    private static bool Mount(string path, int kilobytes) => Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);

    private static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

/// <summary>A test that runs only where <see cref="SmallDisk"/> can mount a tmpfs.</summary>
public sealed class DiskFullFactAttribute : FactAttribute
{
    public DiskFullFactAttribute()
    {
        if (!SmallDisk.CanMount) Skip = "needs root and the right to mount a tmpfs";
    }
}
